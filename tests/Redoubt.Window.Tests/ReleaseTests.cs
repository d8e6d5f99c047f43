/*
 * Publishes the game for linux-x64 from a copy of its sources, then plays a level with the
 * resulting executable in an almost empty environment. RepoRoot finds the sources, CopySources
 * duplicates them into the temporary folder, and Run starts both the publish and the game, with a
 * callback to adjust each one's environment. The steps depend on each other: the copy must be
 * complete before the publish, and the game is started from the publish output.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redoubt.Window.Tests;

/// <summary>The player's build: the linux-x64 release folder runs a level with no .NET SDK anywhere in reach.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-release-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string RepoRoot
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test binaries until a folder holds the solution file; past the file
            // system's root d becomes null and the getter throws.
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "Redoubt.slnx")))
                d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("no repository above the tests");
        }
    }

    // The sources the game is built from, without build output, so this publish cannot trip
    // over the build of the tests running it.
    private static void CopySources(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            var parts = rel.Split(Path.DirectorySeparatorChar);
            // Whole path segments are compared, so a bin or obj folder is skipped at any depth,
            // while one named binaries would be copied.
            if (parts.Contains("bin") || parts.Contains("obj"))
                continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy without an overwrite flag throws if the target exists, so the destination
            // has to start out empty.
            File.Copy(file, target);
        }
    }

    private static (int Code, string Out, string Err) Run(string exe, string[] args, Action<ProcessStartInfo> setUp, int timeoutMs)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Runs after the arguments are added and before the start, the last point at which the
        // environment and working folder can still change.
        setUp(psi);
        using var p = Process.Start(psi)!;
        // Both reads begin before the wait. A child that fills an unread pipe blocks, and would
        // then look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Ends the children too, since dotnet publish can start build processes of its own.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish in {timeoutMs / 1000} s");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_published_linux_folder_plays_level_0_headless_without_an_sdk()
    {
        // On any other system the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            return;
        var repo = RepoRoot;
        var copy = Path.Combine(dir, "repo");
        CopySources(Path.Combine(repo, "src"), Path.Combine(copy, "src"));
        CopySources(Path.Combine(repo, "content"), Path.Combine(copy, "content"));
        // MSBuild looks for these files in the folders above the project, so they go in the root
        // of the copy.
        foreach (var f in new[] { "Directory.Build.props", "Directory.Packages.props" })
            File.Copy(Path.Combine(repo, f), Path.Combine(copy, f));
        var output = Path.Combine(dir, "Redoubt");

        // Node reuse and the shared compiler are turned off so that no build server lingers after
        // the publish; one that inherited the output pipes could keep the reads in Run from
        // ending. The callback lists the keys before removing any, because it changes the
        // collection it searches. The limit is ten minutes.
        var publish = Run("dotnet", ["publish", Path.Combine(copy, "src", "Redoubt", "Redoubt.csproj"), "-p:PublishProfile=linux-x64", "-o", output, "-nodeReuse:false", "-p:UseSharedCompilation=false"], psi =>
        {
            // The test runner's own build settings must not leak into this build.
            foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                psi.Environment.Remove(key);
        }, 600_000);
        Assert.True(publish.Code == 0, $"publish failed:\n{publish.Out}\n{publish.Err}");
        Assert.True(File.Exists(Path.Combine(output, "content", "Fonts", "NotoSansSC-Regular.otf")), "the font is not beside the executable");
        Assert.True(File.Exists(Path.Combine(output, "content", "Fonts", "OFL.txt")), "the font's licence is not beside the executable");
        Assert.True(File.Exists(Path.Combine(output, "content", "Levels", "Level0.json")), "the levels are not beside the executable");

        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var run = Run(Path.Combine(output, "Redoubt"), ["--headless", "--level", "0", "--autoplay", "--seed", "1"], psi =>
        {
            psi.WorkingDirectory = work;
            // Clearing comes first, or it would wipe the two values set next. PATH then names a
            // folder that is never created, so no installed dotnet can be found through it, and
            // HOME keeps the game's own files inside the temporary folder.
            psi.Environment.Clear();
            psi.Environment["HOME"] = home;
            psi.Environment["PATH"] = Path.Combine(dir, "no-such-folder");
        }, (int)GameProcess.HangLimit.TotalMilliseconds);

        Assert.True(run.Code == 0, $"exit {run.Code}\n{run.Out}\n{run.Err}");
        // No --frames is given, so the run goes on until the level is decided. The space after won
        // makes it match as a whole word.
        Assert.StartsWith("result=won ", run.Out, StringComparison.Ordinal);
        Assert.Contains("waves=10/10", run.Out, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }
}
