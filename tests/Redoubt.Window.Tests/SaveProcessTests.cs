using System.Diagnostics;
using Xunit.Abstractions;
using Redoubt.Engine.Prefs;

namespace Redoubt.Window.Tests;

/// <summary>Saves across processes: runs that keep their progress in a data folder, and a saver killed mid-write.</summary>
public sealed class SaveProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "redoubt-saves-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public SaveProcessTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Dictionary<string, int> Stored()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in new FilePrefsStorage(folder).Load())
            result[k] = v.IntValue;
        return result;
    }

    [Fact]
    public void A_second_headless_run_starts_from_the_stars_and_currency_of_the_first()
    {
        string[] args = ["--headless", "--level", "0", "--autoplay", "--seed", "1", "--data-dir", folder];
        var first = GameProcess.RunWithEnvironment(new Dictionary<string, string?>(), args);
        Assert.Equal(0, first.ExitCode);
        Assert.StartsWith("result=won", first.StdOut, StringComparison.Ordinal);
        var afterFirst = Stored();
        var stars = afterFirst["Vornel_TotalStar"];
        Assert.True(stars > 0);
        Assert.Equal(stars, afterFirst["Zelk_lvl_0"]);
        Assert.Equal(1, afterFirst["Zelk_Progress"]);
        Assert.Equal(1, afterFirst["Zelk_PerkSaveExist"]);
        var currency = afterFirst["Vornel_PerkRsc"];
        Assert.True(currency >= stars);

        // A bought perk written between the runs (as the menu would) must survive the second run.
        var store = new PrefsStore(new FilePrefsStorage(folder));
        store.SetInt("Vornel_PerkCount", 1);
        store.SetInt("Vornel_PerkID_0", 200);
        store.SetInt("Vornel_IPerkDCount", 1);
        store.SetInt("Vornel_IPerkID_0", 14);
        Assert.True(store.Save());

        var second = GameProcess.RunWithEnvironment(new Dictionary<string, string?>(), args);
        Assert.Equal(0, second.ExitCode);

        // The bought perk (five more life at the start) was applied in the level.
        Assert.Contains(" life=" + (Life(first.StdOut) + 5) + " ", second.StdOut, StringComparison.Ordinal);
        var afterSecond = Stored();
        // The extra life can change the second run's stars, so its own gains are read from its summary:
        // it earns its stars plus the same per-wave currency as the first run (both clear every wave).
        var secondStars = Stars(second.StdOut);
        Assert.Equal(stars + secondStars, afterSecond["Vornel_TotalStar"]);
        Assert.Equal(currency + (currency - stars) + secondStars, afterSecond["Vornel_PerkRsc"]);
        Assert.Equal(1, afterSecond["Vornel_PerkCount"]);
        Assert.Equal(200, afterSecond["Vornel_PerkID_0"]);
        Assert.Equal(1, afterSecond["Vornel_IPerkDCount"]);
        Assert.Equal(14, afterSecond["Vornel_IPerkID_0"]);
    }

    [Fact]
    public void A_window_start_of_a_level_plays_with_the_players_perks()
    {
        var store = new PrefsStore(new FilePrefsStorage(folder));
        store.SetInt("Zelk_PerkSaveExist", 1);
        store.SetInt("Vornel_PerkRsc", 7);
        store.SetInt("Vornel_PerkCount", 2);
        store.SetInt("Vornel_PerkID_0", 200);
        store.SetInt("Vornel_PerkID_1", 999);
        Assert.True(store.Save());

        var shot = Path.Combine(folder, "shot.png");
        var r = GameProcess.RunWindowed("--windowed", "640x360", "--level", "0", "--seed", "1", "--frames", "20", "--data-dir", folder, "--screenshot", shot);
        Assert.Equal(0, r.ExitCode);

        // The level's perk manager read this save: it names the id the catalogue lacks, and the
        // save is as it was (no first-run save replaced it).
        Assert.Contains("Bought perk id(s) 999 are not in the perk catalogue", r.StdOut + r.StdErr, StringComparison.Ordinal);
        var stored = Stored();
        Assert.Equal(7, stored["Vornel_PerkRsc"]);
        Assert.Equal(2, stored["Vornel_PerkCount"]);
        Assert.Equal(200, stored["Vornel_PerkID_0"]);
    }

    private static int Life(string summary) => SummaryField(summary, " life=");

    private static int Stars(string summary) => SummaryField(summary, " stars=");

    private static int SummaryField(string summary, string key) =>
        int.Parse(summary.Split(key)[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_headless_run_without_a_data_folder_leaves_the_players_folder_alone()
    {
        var home = Path.Combine(folder, "home");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var r = GameProcess.RunWithEnvironment(env, "--headless", "--level", "0", "--autoplay", "--seed", "1");
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("result=won", r.StdOut, StringComparison.Ordinal);
        var playerFolder = Path.Combine(home, ".local", "share", "Redoubt");
        Assert.Empty(Directory.Exists(playerFolder) ? Directory.GetFiles(playerFolder, "prefs.json*") : []);
    }

    private static string SaveLoopDll
    {
        get
        {
            var game = GameProcess.GameDll;
            var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(game)!, "..", "..", "..", "..", ".."));
            var config = game.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(root, "tests", "Redoubt.SaveLoop", "bin", config, "net10.0", "Redoubt.SaveLoop.dll");
            if (!File.Exists(dll))
                throw new InvalidOperationException("The save loop is not built: " + dll);
            return dll;
        }
    }

    [Fact]
    public void A_saver_killed_at_random_moments_always_leaves_the_last_or_the_one_before_complete_save()
    {
        // Only a hang ends a wait: a loaded machine may take seconds to start a saver or finish a save.
        var hang = TimeSpan.FromMinutes(2);
        var rng = new Random(18);
        var loaded = 0;
        var kills = 0;
        var mid = 0;
        var older = 0;
        var duringWrite = 0;
        for (var round = 0; round < 200; round++)
        {
            // Killed once the saver has reported a few saves (none: during or before its first),
            // a little after the report, so somewhere inside one of the next saves. Counting
            // reports rather than waiting a set time keeps the kills among the saves however
            // slowly the saver runs.
            var savesBeforeKill = rng.Next(0, 5);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(SaveLoopDll);
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi)!;
            var lines = new List<string>();
            var errors = new List<string>();
            var started = false;
            var reported = 0;
            var due = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    due.Set(); // the saver ended on its own: the checks below say how
                    return;
                }

                lock (lines)
                    lines.Add(e.Data);
                if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
                    started = true;
                else if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                    reported++;
                if (started && reported >= savesBeforeKill)
                    due.Set();
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                        errors.Add(e.Data);
                }
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!due.Wait(hang))
            {
                p.Kill();
                Assert.Fail($"round {round}: the saver reported {reported} of {savesBeforeKill} saves in {hang.TotalMinutes} minutes");
            }

            Thread.Sleep(rng.Next(0, 8));
            var exitedByItself = p.HasExited;
            p.Kill();
            p.WaitForExit();
            kills++;
            lock (errors)
                Assert.False(exitedByItself, $"round {round}: the saver stopped before it was killed (exit {p.ExitCode}): {string.Join('\n', errors)}");

            string[] seen;
            lock (lines)
                seen = lines.ToArray();
            var readyLine = Assert.Single(seen, l => l.StartsWith("ready ", StringComparison.Ordinal));
            var parts = readyLine.Split(' ');
            Assert.Equal(parts[1], parts[2]);
            Assert.Equal(loaded, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            var lastReported = loaded;
            foreach (var l in seen)
            {
                if (l.StartsWith("saved ", StringComparison.Ordinal))
                    lastReported = int.Parse(l.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
            }

            // The store as the next start reads it: a whole save, its keys from one moment.
            var stored = Stored();
            if (lastReported == 0 && !stored.ContainsKey("Vornel_TotalStar"))
                continue; // killed before its first save ever
            var total = stored["Vornel_TotalStar"];
            Assert.Equal(total, stored["Vornel_PerkRsc"]);
            Assert.Equal(total % 7, stored["Vornel_PerkCount"]);
            Assert.InRange(total, lastReported - 1, lastReported + 1);
            if (total == lastReported + 1)
                mid++;
            else if (total == lastReported - 1)
                older++;

            // Never a damaged file set aside, and the backup is always a good, older save.
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            var bak = Path.Combine(folder, "prefs.json.bak");
            if (File.Exists(bak))
            {
                Assert.True(PrefsFileFormat.TryDecode(File.ReadAllBytes(bak), out var backup, out var problem), problem);
                Assert.InRange(backup.TryGetValue("Vornel_TotalStar", out var b) ? b.IntValue : 0, total - 2, total);
            }

            if (File.Exists(Path.Combine(folder, "prefs.json.tmp")) || File.Exists(Path.Combine(folder, "prefs.json.bak.tmp")))
                duringWrite++;
            loaded = total;
        }

        output.WriteLine($"{kills} kills, {loaded} saves; the save after the last report was complete {mid} times, the one before loaded {older} times; {duringWrite} kills left a half-made temporary file");
        Assert.Equal(200, kills);
        Assert.True(loaded > 200, $"only {loaded} saves in 200 runs: the kills came before any save");

        // The point of the test: kills that caught a save half-written, and the store read whole after them.
        Assert.True(duringWrite > 0, "no kill came while a save was being written");
    }
}
