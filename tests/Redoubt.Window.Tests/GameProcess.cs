using System.Diagnostics;

namespace Redoubt.Window.Tests;

/// <summary>Runs the built game executable, under a virtual display when the machine has none.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>
    /// How long a run may take before it is taken for hung. A windowed level of a few hundred
    /// frames takes half a minute on the software renderer of a busy machine, and several times
    /// that while other builds and test runs share the cores; only a hang takes longer.
    /// </summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    /// <summary>The game's build output, next to this test build (same configuration).</summary>
    public static string GameDll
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
            var dll = Path.Combine(dir.FullName, "src", "Redoubt", "bin", config, "net10.0", "Redoubt.dll");
            if (!File.Exists(dll))
                throw new InvalidOperationException("The game is not built: " + dll);
            return dll;
        }
    }

    /// <summary>The data folder of game runs that do not choose one (one per test run).</summary>
    private static readonly string DataHome = Directory.CreateTempSubdirectory("redoubt-tests-data-").FullName;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs the game with a window: on the display there is, else under xvfb-run.</summary>
    public static Result RunWindowed(params string[] args) => RunWindowed(null, args);

    /// <summary>Runs the game with a window and some environment variables changed.</summary>
    public static Result RunWindowed(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        if (HasDisplay || !OperatingSystem.IsLinux())
            return Run("dotnet", [GameDll, .. args], env);
        return Run("xvfb-run", ["-a", "-s", "-screen 0 1920x1080x24", "dotnet", GameDll, .. args], env);
    }

    /// <summary>Runs the game directly with some environment variables removed (null) or set.</summary>
    public static Result RunWithEnvironment(IReadOnlyDictionary<string, string?> env, params string[] args) =>
        Run("dotnet", [GameDll, .. args], env);

    /// <summary>Runs the game without a window from <paramref name="workingDirectory"/>, with some environment variables changed.</summary>
    public static Result RunIn(string workingDirectory, IReadOnlyDictionary<string, string?>? env, params string[] args) =>
        Run("dotnet", [GameDll, .. args], env, workingDirectory);

    /// <summary>Runs a shell command line (for redirections the process API cannot make); $GAME is the game's dll.</summary>
    public static Result RunShell(string commandLine) =>
        Run("bash", ["-c", commandLine], new Dictionary<string, string?> { ["GAME"] = GameDll });

    private static Result Run(string exe, string[] args, IReadOnlyDictionary<string, string?>? env, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetDirectoryName(GameDll)!,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);

        // Runs without --data-dir keep their settings and logs here, not in the user's own folder.
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                if (v is null)
                    psi.Environment.Remove(k);
                else
                    psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish in {HangLimit.TotalMinutes} minutes");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Lines the game itself wrote to stderr (the sound library's own complaints are not ours).</summary>
    public static string[] OwnErrorLines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal))
            .ToArray();
}
