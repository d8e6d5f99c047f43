namespace Redoubt.Engine.Hosting;

/// <summary>
/// What a host needs from a platform: input before each frame, drawing and sound after it,
/// and whether the user asked to quit. The headless backend does nothing.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Real seconds since the previous frame (a fixed length when headless).</summary>
    float NextFrameDelta();

    /// <summary>Writes this frame's input into the world.</summary>
    void PollInput(World world);

    /// <summary>Draws the world and plays its sounds.</summary>
    void Present(World world);

    bool QuitRequested { get; }
}

/// <summary>No window, no sound, no input; frames of a fixed length.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(float frameLength = 1f / 60f)
    {
        FrameLength = frameLength;
    }

    public float FrameLength { get; set; }

    public bool QuitRequested { get; set; }

    public float NextFrameDelta() => FrameLength;

    public void PollInput(World world) => world.Input.BeginFrame();

    // Nothing is drawn here: pictures asked for off screen fail at once, so the game falls
    // back to what it shows without them.
    public void Present(World world)
    {
        if (RenderTextures.PendingCount > 0)
            RenderTextures.FailPending();
    }

    public void Dispose()
    {
    }
}
