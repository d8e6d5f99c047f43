namespace Redoubt.Engine;

/// <summary>The running application: quitting from game code and the frame rate to aim for.</summary>
public static class Application
{
    /// <summary>The frame rate the backend aims for unless told otherwise.</summary>
    public const int DefaultTargetFrameRate = 60;

    private static int targetFrameRate = DefaultTargetFrameRate;

    static Application()
    {
        StaticState.Register(static () =>
        {
            targetFrameRate = DefaultTargetFrameRate;
            QuitRequested = false;
        });
    }

    /// <summary>Frames per second to aim for; 0 or less runs as fast as the machine allows. Values above 1000 are held at 1000.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? 0 : Math.Min(value, 1000);
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Ends the application after the current frame (a quit button).</summary>
    public static void Quit()
    {
        if (!QuitRequested)
            Log.Info("Application.Quit: the game is closing.");
        QuitRequested = true;
    }
}
