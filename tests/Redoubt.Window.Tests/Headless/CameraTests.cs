/*
 * Holds the camera's conversions against each other: pixel to ray, world point to pixel, and the
 * view and projection matrices used for drawing. If one changes alone, a click no longer hits what
 * is seen under the pointer. MakeCamera sets the screen size on the world's input and then places
 * a camera; the last test covers which camera Camera.Main returns.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Picking through the camera must agree with what the renderer projects.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly Harness harness = new();

    public void Dispose() => harness.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 lookAt, int width = 1280, int height = 720)
    {
        harness.World.Input.ScreenWidth = width;
        harness.World.Input.ScreenHeight = height;
        var go = new GameObject(harness.World, "Cam");
        // The position comes first because LookAt turns the object from where it stands.
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(640f, 360f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(1279f, 719f, false)]
    [InlineData(100f, 650f, false)]
    [InlineData(100f, 650f, true)]
    [InlineData(1200f, 20f, true)]
    public void A_point_along_the_ray_of_a_pixel_projects_back_onto_that_pixel(float x, float y, bool ortho)
    {
        var cam = MakeCamera(new Vector3(3f, 10f, -8f), new Vector3(0f, 0f, 2f));
        cam.Orthographic = ortho;

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Any distance along the ray must give the same pixel, so 25 is arbitrary; an error in the
        // ray's origin or direction would shift the result.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25f));

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_centre_ray_runs_along_forward_and_screen_up_is_world_up()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);

        var centre = cam.ScreenPointToRay(new Vector2(640f, 360f));
        // From z = -10 towards the origin, forward is +z.
        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitZ) < 1e-4f);

        // A point above and to the right of the target lands above and right of the centre.
        var p = cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        // Screen y grows downwards, so a point higher in the world has the smaller Y.
        Assert.True(p.X > 640f && p.Y < 360f, $"{p}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f, "a point behind the camera must say so");
    }

    [Theory]
    [InlineData(1f, 2f, 3f, false)]
    [InlineData(-4f, 0.5f, 9f, false)]
    [InlineData(0f, -2f, 30f, false)]
    [InlineData(-4f, 0.5f, 9f, true)]
    [InlineData(3f, 1f, 20f, true)]
    public void Renderer_matrices_put_a_point_where_picking_says_it_is(float wx, float wy, float wz, bool ortho)
    {
        var cam = MakeCamera(new Vector3(2f, 6f, -9f), new Vector3(0f, 0f, 4f));
        cam.Orthographic = ortho;
        cam.OrthographicSize = 8f;
        var world = new Vector3(wx, wy, wz);

        // System.Numerics multiplies row vectors from the left, so the view matrix must come
        // before the projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        // The perspective divide.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Maps -1..1 to pixels: ndc.X = 0 gives 640. Y is flipped on the next line, so ndc.Y = 1
        // gives 0, the top edge.
        var px = (ndc.X + 1f) * 0.5f * 1280f;
        var py = (1f - ndc.Y) * 0.5f * 720f;
        var pick = cam.WorldToScreenPoint(world);

        Assert.Equal(pick.X, px, 1);
        Assert.Equal(pick.Y, py, 1);
        // Outside this depth range the renderer would clip a point that picking still reports.
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Viewport_rays_are_relative_to_the_cameras_part_of_the_screen()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // Fractions of the screen as x, y, width and height: the part starts at (640, 360) and is
        // 640 by 360 pixels, so its centre is (960, 540).
        cam.Viewport = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);

        var centreOfViewport = cam.ScreenPointToRay(new Vector2(960f, 540f));

        Assert.True(Vector3.Distance(centreOfViewport.Direction, Vector3.UnitZ) < 1e-4f);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_forgets_disabled_cameras()
    {
        var first = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var tagged = MakeCamera(Vector3.One, Vector3.UnitZ);
        tagged.GameObject.Tag = "MainCamera";

        // The tagged camera was made second, so the tag decides and not the order of creation.
        Assert.Same(tagged, Camera.Main);
        // A camera drops out both when its object is inactive and when the component itself is
        // disabled, as the next steps show.
        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
