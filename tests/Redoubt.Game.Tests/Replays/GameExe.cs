using System.Diagnostics;

namespace Redoubt.Game.Tests.Replays;

/// <summary>Runs the built game in a process of its own (a fresh start: no state shared with the test).</summary>
internal static class GameExe
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>How long a run may take before it is taken for hung: a full level takes seconds, many times that on a busy machine.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    private static readonly string DataHome = Directory.CreateTempSubdirectory("redoubt-replay-data-").FullName;

    /// <summary>The game's build folder for this test build's configuration.</summary>
    public static string BuildFolder
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            var dir = new DirectoryInfo(here);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                dir = dir.Parent;
            if (dir is null)
                throw new InvalidOperationException("Cannot find the repository root above " + here);
            return Path.Combine(dir.FullName, "src", "Redoubt", "bin", config, "net10.0");
        }
    }

    public static Result Run(params string[] args) => RunDll(Path.Combine(BuildFolder, "Redoubt.dll"), args);

    public static Result RunDll(string dll, params string[] args)
    {
        if (!File.Exists(dll))
            throw new InvalidOperationException("The game is not built: " + dll);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game with {string.Join(' ', args)} did not finish in {HangLimit.TotalMinutes} minutes");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
