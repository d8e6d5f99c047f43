using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;

namespace Redoubt;

/// <summary>What every run sets up before its first scene: switches, settings store and log file.</summary>
internal static class Startup
{
    /// <summary>Flags the game itself reads from the command line.</summary>
    public static readonly string[] GameFlags = { "--desktop", "--dev" };

    public static void Prepare(World world, CommandLine cl, string[] args)
    {
        DevControl.ApplyCommandLine(args);

        // A headless run without a data folder keeps its saves in memory: tools, tests and batch
        // runs never write into the player's save and always start from the same state.
        if (cl.Headless && cl.DataDir is null)
            Prefs.Use(new MemoryPrefsStorage());
        else
            Prefs.Open(cl.DataDir);
        Prefs.AttachTo(world);

        // Logs and crash reports live with the player's other files, never in whatever folder
        // the game was started from; without any data folder they go to the temporary folder.
        var data = string.IsNullOrWhiteSpace(cl.DataDir) ? Prefs.DefaultFolder() : cl.DataDir;
        LogOutput.folderBase = data ?? Path.Combine(Path.GetTempPath(), Prefs.AppFolderName);
        CrashReport.Folder = Path.Combine(LogOutput.folderBase, LogOutput.FolderName);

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
