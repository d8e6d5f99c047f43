/*
 * Loads one template, Decor/Beacon, from the fixture content and checks it in two stages. The
 * first test compares the fields of its drawing and sound components with expected values, so the
 * fixture file and these numbers must change together. The second instantiates it twice and checks
 * what the copies share, what they own, and when they enter and leave the RenderRegistry. The
 * harness is built with the fixture folder as its content root before either test loads anything.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Designers set up drawing and sound in templates; copies must behave as separate props.</summary>
public sealed class TemplateTests : IDisposable
{
    private readonly Harness harness = new(contentRoot: Path.Combine(AppContext.BaseDirectory, "Fixtures", "content"));

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_template_sets_every_drawing_and_sound_field_without_warnings()
    {
        var template = Content.Load("Decor/Beacon");

        Assert.NotNull(template);
        // Stricter than warnings alone: a captured line of any level but Info fails the test.
        Assert.DoesNotContain(harness.LogCapture.Lines, l => l.Level != LogLevel.Info);
        var mesh = template.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveType.Cylinder, mesh.Primitive);
        // The green channel is written as 128/255, about 0.502, because 0.5 is not a whole step of
        // an eight-bit colour.
        Assert.Equal(new Color(1f, 128f / 255f, 0f), mesh.Material.Color);
        Assert.True(mesh.Material.Transparent);
        Assert.Equal("builtin:grid", mesh.Material.Texture?.Path);
        Assert.Equal(new Vector2(2, 3), mesh.Material.TextureScale);
        var line = template.GetComponent<LineRenderer>()!;
        Assert.Equal([Vector3.Zero, new Vector3(0, 5, 0)], line.Points);
        Assert.Equal(LineAlignment.Flat, line.Alignment);
        Assert.True(template.GetComponent<SpriteRenderer>()!.FlipX);
        Assert.Equal(new Vector3(0, -9.8f, 0), template.GetComponent<ParticleEmitter>()!.Gravity);
        var audio = template.GetComponent<AudioSource>()!;
        Assert.Equal(SynthWave.Triangle, audio.Clip!.Wave);
        Assert.Equal(1.5f, audio.Clip.Length);
        Assert.Equal("信标", template.GetComponent<ScreenText>()!.Text);
        var cam = template.Transform.Find("Eye")!.GameObject.GetComponent<Camera>()!;
        Assert.True(cam.Orthographic);
        Assert.Equal(new Vector4(0.7f, 0, 0.3f, 0.3f), cam.Viewport);
        Assert.Equal(CameraClear.SolidColor, cam.Clear);
        // Layer 8 must be seen and layer 0 not, which a mask that lets everything through would
        // fail.
        Assert.True(cam.SeesLayer(8) && !cam.SeesLayer(0));
    }

    [Fact]
    public void Copies_are_drawn_share_material_and_clips_until_one_takes_its_own_and_own_their_points()
    {
        var template = Content.Load("Decor/Beacon")!;
        var reg = RenderRegistry.Of(harness.World);
        // Loading the template alone must not register its renderer; only the copies below may
        // appear.
        Assert.Equal(0, reg.Meshes.Count);

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        harness.RunFrame();

        Assert.Equal(2, reg.Meshes.Count);
        Assert.Equal(2, reg.Cameras.Count);
        Assert.Equal(2, reg.Particles.Count);
        var ma = a.GetComponent<MeshRenderer>()!;
        var mb = b.GetComponent<MeshRenderer>()!;
        Assert.Same(ma.Material, mb.Material);
        var own = ma.OwnMaterial();
        // A second call returns the same material, so repeated calls neither pile up copies nor
        // lose earlier changes.
        Assert.Same(own, ma.OwnMaterial());
        own.Color = Color.Red;
        Assert.Equal(Color.Red, ma.Material.Color);
        Assert.Equal(new Color(1f, 128f / 255f, 0f), mb.Material.Color);
        // The private material starts from the shared one's settings, so it is still transparent
        // although only its colour was set.
        Assert.True(own.Transparent);
        a.GetComponent<LineRenderer>()!.Points.Add(Vector3.One);
        // The template's line has two points; a shared list would show three here.
        Assert.Equal(2, b.GetComponent<LineRenderer>()!.Points.Count);
        Assert.Same(a.GetComponent<AudioSource>()!.Clip, b.GetComponent<AudioSource>()!.Clip);

        GameObject.Destroy(a);
        harness.RunFrame();
        Assert.Equal(1, reg.Meshes.Count);
        // The survivor must be b's renderer, which a count of one would not prove.
        Assert.Same(mb, reg.Meshes[0]);
    }
}
