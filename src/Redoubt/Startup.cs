using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt;

/// <summary>What every run sets up before its first scene: switches, settings store and log file.</summary>
internal static class Startup
{
    /// <summary>Flags the game itself reads from the command line.</summary>
    public static readonly string[] GameFlags = { "--desktop", "--touch", "--dev", "--pie", "--drag-build", "--drag-aim" };

    public static void Prepare(World world, CommandLine cl, string[] args)
    {
        // This executable is the desktop build: keyboard shortcuts, hover, no frame cap of a
        // phone. "--touch" gives the touch-screen controls instead.
        DevControl.isMobile = false;
        DevControl.ApplyCommandLine(args);
        UIControl.touchMode = DevControl.IsMobile();

        // How the in-play controls are laid out: build buttons in a row or a pie, towers placed
        // by pointing or by dragging, abilities aimed by a tap or by dragging.
        PlayUI.Next = new PlayUI.Options
        {
            usePieMenuForBuild = cl.Extra.ContainsKey("--pie"),
            buildMode = cl.Extra.ContainsKey("--drag-build") ? UIControl._BuildMode.DragNDrop : UIControl._BuildMode.PointNBuild,
            targetMode = cl.Extra.ContainsKey("--drag-aim") ? UIControl._TargetMode.DragNDrop : UIControl._TargetMode.SelectNDeploy,
        };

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
        KeptRuns.Folder = Path.Combine(LogOutput.folderBase, KeptRuns.FolderName);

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
