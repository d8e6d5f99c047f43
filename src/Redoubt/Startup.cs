using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;

namespace Redoubt;

/// <summary>What every run sets up before its first scene: switches, settings store and log file.</summary>
internal static class Startup
{
    /// <summary>Flags the game itself reads from the command line.</summary>
    public static readonly string[] GameFlags = { "--desktop", "--touch", "--dev" };

    public static void Prepare(World world, CommandLine cl, string[] args)
    {
        // This executable is the desktop build: keyboard shortcuts, hover, no frame cap of a
        // phone. "--touch" gives the touch-screen controls instead.
        DevControl.isMobile = false;
        DevControl.ApplyCommandLine(args);

        Prefs.Open(cl.DataDir);
        Prefs.AttachTo(world);

        // The writer opens its file on its first frame; from then on every engine log line is
        // mirrored into it. It lives in the scene, so a new scene opens a new file.
        Log.AddSink(new LogFileSink());
        OpenLogWriter();
        world.Scenes.SceneLoaded += _ => OpenLogWriter();
    }

    private static void OpenLogWriter()
    {
        if (LogOutput.instance is null || !LogOutput.instance.IsAlive)
            new GameObject("Log").AddComponent<LogOutput>();
    }
}
