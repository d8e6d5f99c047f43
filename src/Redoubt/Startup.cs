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

        Prefs.Open(cl.DataDir);
        Prefs.AttachTo(world);

        Log.AddSink(new LogFileSink());
        LogOutput.Write("Redoubt " + DevControl.GetVersion() + " started, seed " + cl.Seed);

        // The log writer lives in the scene; a new scene gets a new file, opened right away.
        world.Scenes.SceneLoaded += name => LogOutput.Write("Scene loaded: " + name);
    }
}
