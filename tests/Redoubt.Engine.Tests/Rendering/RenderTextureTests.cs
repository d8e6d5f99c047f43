/*
 * Covers the queue of one-time picture requests between a camera and a backend. RenderOnce puts a
 * request in, and a backend either takes the requests with TakePending or, when headless, fails
 * them in Present. The queue is static, so the tests reach it without going through a world, while
 * the camera sits in a second world beside the harness's own.
 */
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Rendering;

/// <summary>Off-screen pictures as a backend that draws none sees them: asked for, then failed, so the game can show something else.</summary>
public sealed class RenderTextureTests : IDisposable
{
    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    private static Camera StudioCamera(out World studio)
    {
        // The running world is made current again once the studio exists, so that code using
        // World.Current keeps working on the harness's world.
        var running = World.Current;
        studio = new World();
        running.MakeCurrent();
        return new GameObject(studio, "Camera").AddComponent<Camera>();
    }

    [Fact]
    public void The_headless_backend_fails_every_waiting_picture_but_leaves_a_drawn_one_drawn()
    {
        var cam = StudioCamera(out _);
        var waiting = new RenderTexture(64, 64);
        var drawn = new RenderTexture(64, 64);
        // Marked before it is queued, so Present meets a request whose target is already drawn.
        drawn.MarkRendered();
        RenderTextures.RenderOnce(cam, waiting);
        RenderTextures.RenderOnce(cam, drawn);

        using (var backend = new HeadlessBackend())
            backend.Present(h.World);

        Assert.Equal(0, RenderTextures.PendingCount);
        Assert.True(waiting.Failed);
        Assert.False(waiting.IsRendered);
        Assert.False(drawn.Failed);
        Assert.True(drawn.IsRendered);
    }

    [Fact]
    public void A_backend_takes_the_waiting_pictures_oldest_first_and_each_only_once()
    {
        var cam = StudioCamera(out var studio);
        var first = new RenderTexture(32, 32);
        var second = new RenderTexture(32, 16);
        RenderTextures.RenderOnce(cam, first);
        RenderTextures.RenderOnce(cam, second);

        var jobs = new List<RenderJob>();
        RenderTextures.TakePending(jobs);
        // The second call must add nothing; requests left in the queue would appear in the list
        // twice.
        RenderTextures.TakePending(jobs);

        Assert.Equal(new[] { first, second }, jobs.Select(j => j.Target));
        Assert.All(jobs, j => Assert.Same(studio, j.Camera.World));
        Assert.Same(h.World, World.Current);
    }

    /// <summary>
    /// Zero and negative sizes rise to 1, and 100,000 falls to MaxSize.
    /// </summary>
    [Theory]
    [InlineData(0, -5, 1, 1)]
    [InlineData(128, 96, 128, 96)]
    [InlineData(100_000, 64, RenderTexture.MaxSize, 64)]
    public void A_pictures_size_is_held_to_what_a_graphics_card_takes(int w, int hgt, int expectW, int expectH)
    {
        var t = new RenderTexture(w, hgt);
        Assert.Equal((expectW, expectH), (t.Width, t.Height));
    }
}
