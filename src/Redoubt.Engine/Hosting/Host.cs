namespace Redoubt.Engine.Hosting;

/// <summary>Runs a world's frame loop on a backend.</summary>
public sealed class Host
{
    public Host(World world, IPlatformBackend backend)
    {
        World = world;
        Backend = backend;
    }

    public World World { get; }

    public IPlatformBackend Backend { get; }

    /// <summary>Set by the host's owner to end the loop after the current frame; game code calls <see cref="Application.Quit"/>.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs one frame: input, the world's frame, then drawing.</summary>
    public void Frame()
    {
        var dt = Backend.NextFrameDelta();
        Backend.PollInput(World);
        World.RunFrame(dt);
        Backend.Present(World);
    }

    /// <summary>Runs frames until <paramref name="maxFrames"/> (when given), a quit request, or <paramref name="until"/> holds.</summary>
    public long Run(long? maxFrames = null, Func<bool>? until = null)
    {
        long n = 0;
        while (!QuitRequested && !Application.QuitRequested && !Backend.QuitRequested && (maxFrames is null || n < maxFrames))
        {
            Frame();
            n++;
            if (until is not null && until())
                break;
        }

        // Warnings held back as repeats during the run are counted here, where the run ends.
        Log.ReportRepeats();
        return n;
    }
}
