/*
 * Checks that a recording carries the stored progress its game started from. One test stays in
 * memory and sends values through PinStore, ToText and Parse; the other records a game from a save
 * folder on disk, then replays it without a data folder, with a new one and with the player's own.
 * A snapshot of the save, taken between recording and playback, shows whether a replay wrote to
 * it. xUnit makes a new instance for each test, so each has its own temporary folder, removed in
 * Dispose.
 */
using Redoubt.Engine.Prefs;
using Redoubt.Game.Replays;
using Xunit.Abstractions;

namespace Redoubt.Game.Tests.Replays;

/// <summary>
/// A recording carries the progress it started from (perks, loadout, carried resources): it plays
/// back the same on a machine with another save or none, and a playback writes no save.
/// </summary>
public sealed class ReplayStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("redoubt-replay-store-").FullName;
    private readonly ITestOutputHelper output;

    public ReplayStoreTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // A file that is still held open raises IOException; it is swallowed so that cleaning up
        // does not fail a test that passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Stored_values_of_every_kind_go_through_a_recording_unchanged_and_settings_stay_behind()
    {
        var store = new PrefsStore(new MemoryPrefsStorage());
        store.SetInt("Vornel_PerkCount", 2);
        store.SetFloat("Vornel_Rsc_0", -0f);
        // Line break, quotes and non-ASCII text are what a line-based text file could most easily
        // spoil.
        store.SetString("Zelk_Note", "two words\nand a line, 中文, \"quotes\"");
        store.SetString("Zelk_Empty", "");
        // This and the next two are settings that PinStore must leave out. Zelk_Quality shares its
        // prefix with values that are kept, so the prefix alone cannot decide.
        store.SetInt("Zelk_Quality", 0);
        store.SetInt("Redoubt_WindowWidth", 800);
        store.SetInt("Orv_Tut_Pathing", 1);
        var rec = new Recording { ContentHash = "c", EndStep = 1 };
        rec.PinStore(store);

        Assert.Equal("player", rec.Store);
        // The keys come back in sorted order, not in the order they were set: Zelk_Empty was set
        // after Zelk_Note.
        Assert.Equal(["Vornel_PerkCount", "Vornel_Rsc_0", "Zelk_Empty", "Zelk_Note"], rec.StoreValues.Keys);
        var back = Recording.Parse(rec.ToText());
        Assert.Equal(rec.StoreValues, back.StoreValues);
        // -0f equals 0f in a normal comparison, so a lost sign would go unnoticed; the bit
        // patterns differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.StoreValues["Vornel_Rsc_0"].FloatValue));

        var empty = new Recording { ContentHash = "c", EndStep = 1 };
        empty.PinStore(new PrefsStore(new MemoryPrefsStorage()));
        Assert.Equal("fresh", Recording.Parse(empty.ToText()).Store);
    }

    [Fact]
    public void A_game_recorded_with_bought_perks_plays_back_the_same_without_its_save_and_writes_no_save()
    {
        var save = Path.Combine(folder, "player");
        var store = new PrefsStore(new FilePrefsStorage(save));
        store.SetInt("Zelk_PerkSaveExist", 1);
        store.SetInt("Vornel_PerkCount", 2);
        store.SetInt("Vornel_PerkID_0", 0);
        store.SetInt("Vornel_PerkID_1", 1);
        // The save has to be on disk before the game's process is started on the same folder.
        Assert.True(store.Save());

        var path = Path.Combine(folder, "perks.rec");
        var made = GameExe.Run("--headless", "--autoplay", "--seed", "6", "--data-dir", save, "--record", path);
        output.WriteLine(made.StdOut + made.StdErr);
        Assert.Equal(0, made.ExitCode);
        var rec = Recording.Load(path);
        Assert.Equal(1, rec.StoreValues["Vornel_PerkID_1"].IntValue);
        // Taken after the recording run, because that run may write to the save itself; only
        // changes made by the replays should count.
        var saveFiles = Snapshot(save);

        var other = Path.Combine(folder, "other");
        foreach (var args in new[] { new[] { "--headless", "--replay", path }, ["--headless", "--replay", path, "--data-dir", other], ["--headless", "--replay", path, "--data-dir", save] })
        {
            var r = GameExe.Run(args);
            output.WriteLine(string.Join(' ', args) + "\n" + r.StdOut + r.StdErr);
            Assert.Equal(0, r.ExitCode);
            Assert.Contains($"replay=match steps={rec.EndStep} checkpoints={rec.Checkpoints.Count}/{rec.Checkpoints.Count}", r.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain("[warning]", r.StdErr, StringComparison.Ordinal);
        }

        // Watching a won game earned nothing: the player's save is as it was, and no other was made.
        Assert.Equal(saveFiles, Snapshot(save));
        // GetFiles throws on a folder that does not exist, and a replay need not have created this
        // one.
        Assert.Empty(Directory.Exists(other) ? Directory.GetFiles(other, "*prefs*", SearchOption.AllDirectories) : []);

        // Without the progress it started from the same commands play another game.
        rec.StoreValues.Clear();
        // An empty store is marked "fresh", so the mark is changed together with the values. The
        // parting that follows proves that the perks do steer this game, without which the matches
        // above would show little.
        rec.Store = "fresh";
        var bare = Path.Combine(folder, "bare.rec");
        rec.Save(bare);
        var parted = GameExe.Run("--headless", "--replay", bare);
        Assert.Equal(6, parted.ExitCode);
    }

    /// <summary>
    /// Maps each file's path to its content as hex text, which compares by value where byte arrays
    /// would not, so an added, removed or changed file shows. The log folder is skipped, so that a
    /// log does not count as a change to the save.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + Redoubt.Game.Decor.LogOutput.FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));
}
