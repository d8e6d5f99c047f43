/*
 * Checks how UITowerIcon.Draw and TowerIcons.Get choose between a rendered picture of a tower's
 * model and a flat icon made of shapes. A test usually sets RenderTextures.Supported, draws into a
 * host element, then reads the host's Icon children and the queue of render jobs that Draw or Get
 * left behind. A queued job carries the target texture and a camera in a separate world, so the
 * framing test can project the model's vertices without drawing a pixel. The order matters:
 * support has to be switched on before the draw that is meant to yield a picture.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.UI;

/// <summary>The towers' icons: pictures of their models where the backend draws them off screen, flat shapes where it cannot.</summary>
public sealed class TowerIconTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// harness. The exact counts asserted on RenderTextures and TowerIcons hold only if nothing is
    /// left over from an earlier case.
    /// </summary>
    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A name without a template throws here, before any assertion runs, while a template without a
    /// UnitTower hands null on to the code under test.
    /// </summary>
    private static UnitTower Tower(string name) => Content.Load("Towers/" + name)!.GetComponent<UnitTower>()!;

    private static GameObject Host(GameObject canvas, string name = "Image") => UiFixture.Element(canvas, name, 0, 0, 44, 46);

    private static List<string> Icons(GameObject host)
    {
        var names = new List<string>();
        for (var i = 0; i < host.Transform.ChildCount; i++)
        {
            var c = host.Transform.GetChild(i).GameObject;
            // A child that a redraw has switched off or destroyed may still hang under the host,
            // so it is left out of the list.
            if (c.ActiveSelf && !c.IsDestroyed && c.Name.StartsWith("Icon", StringComparison.Ordinal))
                names.Add(c.Name);
        }

        return names;
    }

    private static RenderJob TakeOnlyJob()
    {
        var jobs = new List<RenderJob>();
        // TakePending fills the list handed to it. Assert.Single then fails on no job as well as
        // on two, so a caller also proves that exactly one picture was asked for.
        RenderTextures.TakePending(jobs);
        return Assert.Single(jobs);
    }

    [Theory]
    [InlineData("MG")]
    [InlineData("Support")]
    [InlineData("Mine")]
    [InlineData("Barricade")]
    public void Without_off_screen_drawing_the_icon_is_made_of_shapes_and_nothing_is_asked_for(string tower)
    {
        var canvas = UiFixture.Canvas(h);
        var host = Host(canvas);
        // Support is off unless a test turns it on; this guards the precondition of the case.
        Assert.False(RenderTextures.Supported);

        UITowerIcon.Draw(host, Tower(tower));
        h.RunFrame();

        var icons = Icons(host);
        Assert.Contains("IconBase", icons);
        // IconBase plus at least two more pieces; the joined names serve as the failure message.
        Assert.True(icons.Count >= 3, string.Join(", ", icons));
        Assert.DoesNotContain(UITowerIcon.PictureName, icons);
        Assert.Equal(0, RenderTextures.PendingCount);
        Assert.Equal(0, TowerIcons.Count);
    }

    [Fact]
    public void With_off_screen_drawing_the_icon_is_the_models_picture_taken_in_a_world_of_its_own()
    {
        var canvas = UiFixture.Canvas(h);
        var host = Host(canvas);
        RenderTextures.Supported = true;
        // Both baselines are taken after the canvas and host exist but before the tower is loaded,
        // so neither loading the template nor drawing may add anything beyond the one picture
        // element.
        var objectsBefore = h.World.Objects.Count;
        var meshesBefore = RenderRegistry.Of(h.World).Meshes.Count;

        UITowerIcon.Draw(host, Tower("Cannon"));

        Assert.Equal(new[] { UITowerIcon.PictureName }, Icons(host));
        var picture = host.Transform.Find(UITowerIcon.PictureName)!.GameObject.GetComponent<Image>()!;
        Assert.NotNull(picture.Texture);
        Assert.False(picture.RaycastTarget);

        // The model is built away from the level: the running world gains only the picture's element.
        Assert.Same(h.World, World.Current);
        Assert.Equal(objectsBefore + 1, h.World.Objects.Count);
        Assert.Equal(meshesBefore, RenderRegistry.Of(h.World).Meshes.Count);

        var job = TakeOnlyJob();
        // The job draws into the same texture the Image shows, so the picture fills in without the
        // element being touched again.
        Assert.Same(picture.Texture, job.Target);
        Assert.NotSame(h.World, job.Camera.World);
        Assert.True(RenderRegistry.Of(job.Camera.World).Meshes.Count > 5);
        Assert.NotNull(RenderRegistry.Of(job.Camera.World).MainLight);
        // With a clear alpha of 0, pixels the model does not cover stay transparent and let the
        // background show.
        Assert.Equal(0f, job.Camera.ClearColor.A);
    }

    [Theory]
    [InlineData("MG")]
    [InlineData("Sniper")]
    [InlineData("Support")]
    [InlineData("Barricade")]
    [InlineData("ClusterMine")]
    public void The_studio_camera_frames_the_whole_model_and_the_model_fills_the_picture(string tower)
    {
        RenderTextures.Supported = true;
        var texture = TowerIcons.Get(Tower(tower))!;
        var cam = TakeOnlyJob().Camera;
        var meshes = RenderRegistry.Of(cam.World).Meshes;

        // The bounds start inverted, so the first vertex sets all four of them.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.SharedMesh.Vertices)
            {
                // Each vertex goes from model space to world space through LocalToWorld, then to
                // the screen, where X and Y are pixels and Z is the depth compared with the clip
                // planes.
                var p = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                Assert.True(p.Z > cam.NearClip && p.Z < cam.FarClip, $"{r.GameObject.Name} is outside the camera's depth range ({p.Z})");
                (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            }
        }

        Assert.InRange(minX, 0f, texture.Width);
        Assert.InRange(maxX, 0f, texture.Width);
        Assert.InRange(minY, 0f, texture.Height);
        Assert.InRange(maxY, 0f, texture.Height);
        // The longer side of the bounding box is measured against the width: in a picture 100
        // pixels wide, a box of 60 by 85 gives 0.85 and passes, so a thin tower has to fill one
        // direction, not both.
        var fill = MathF.Max(maxX - minX, maxY - minY) / texture.Width;
        Assert.True(fill > 0.8f, $"the model fills only {fill:P0} of the picture");
    }

    [Fact]
    public void Each_model_is_photographed_once_and_different_towers_get_different_pictures()
    {
        RenderTextures.Supported = true;
        var cannon = TowerIcons.Get(Tower("Cannon"));
        var again = TowerIcons.Get(Tower("Cannon"));
        var laser = TowerIcons.Get(Tower("Laser"));
        var cannonUp = TowerIcons.Get(Tower("Cannon"), level: 2);

        Assert.NotNull(cannon);
        Assert.Same(cannon, again);
        Assert.NotSame(cannon, laser);
        Assert.NotSame(cannon, cannonUp);
        // Four requests name three distinct pictures (Cannon, Laser and Cannon at level 2), so the
        // queue and the cache both hold 3.
        Assert.Equal(3, RenderTextures.PendingCount);
        Assert.Equal(3, TowerIcons.Count);
    }

    [Fact]
    public void A_tower_without_a_model_keeps_its_flat_icon()
    {
        var canvas = UiFixture.Canvas(h);
        var host = Host(canvas);
        RenderTextures.Supported = true;
        // This tower has a UnitTower component but no model, so even with support on there is
        // nothing to photograph and no job is queued.
        var plain = GameObject.CreateAsset("Plain").AddComponent<UnitTower>();

        UITowerIcon.Draw(host, plain);

        Assert.Contains("IconBase", Icons(host));
        Assert.Equal(0, RenderTextures.PendingCount);
    }

    [Fact]
    public void A_picture_the_backend_cannot_draw_gives_way_to_the_flat_icon_and_is_not_asked_for_again()
    {
        var canvas = UiFixture.Canvas(h);
        var host = Host(canvas);
        RenderTextures.Supported = true;
        var mg = Tower("MG");
        UITowerIcon.Draw(host, mg);
        // The texture is fetched now because the picture element is gone once the flat icon takes
        // over.
        var texture = host.Transform.Find(UITowerIcon.PictureName)!.GameObject.GetComponent<Image>()!.Texture!;

        // The headless backend draws nothing: it fails what waits, as a graphics card without frame buffers would.
        using (var backend = new HeadlessBackend())
            backend.Present(h.World);
        // Present marks the texture as failed straight away; the host is given two frames to
        // notice and swap its icon.
        Assert.True(texture.Failed);
        h.RunFrames(2);

        var icons = Icons(host);
        Assert.Contains("IconBase", icons);
        Assert.DoesNotContain(UITowerIcon.PictureName, icons);

        // A fresh host has no picture to replace, so shapes here, with an empty queue, show that
        // the failure is remembered for the model and not just for the first host.
        var other = Host(canvas, "Other");
        UITowerIcon.Draw(other, mg);
        Assert.Contains("IconBase", Icons(other));
        Assert.Equal(0, RenderTextures.PendingCount);
    }

    [Fact]
    public void Drawing_an_icon_again_replaces_the_old_one()
    {
        var canvas = UiFixture.Canvas(h);
        var host = Host(canvas);
        UITowerIcon.Draw(host, Tower("MG"));
        // Support changes between the two draws, so the first leaves shapes and the second a
        // picture. The exact match below fails if a single MG shape survives.
        RenderTextures.Supported = true;
        UITowerIcon.Draw(host, Tower("Laser"));
        h.RunFrame();

        Assert.Equal(new[] { UITowerIcon.PictureName }, Icons(host));
    }
}
