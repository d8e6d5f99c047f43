/*
 * Checks what has actually been written to files after a win, a loss, a menu purchase and an
 * endless record. The constructor points Prefs at a unique temporary folder and saves a known
 * starting state. Tests then act through the game's own calls and read the folder back through a
 * separate storage object, so values held only in memory do not count. Dispose ends the perk world
 * before removing the folder.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Tests.PerkTree;

namespace Redoubt.Game.Tests.Saves;

/// <summary>What reaches the disk: a win, a loss, a purchase and an endless record, on a store in a temporary folder.</summary>
public sealed class WinSaveTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests from sharing a folder, since a new instance is made for each
    /// one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "redoubt-win-" + Guid.NewGuid().ToString("N"));
    private readonly PerkWorld w;

    public WinSaveTests()
    {
        // Built before Prefs.Use so that the file storage chosen next is the one in force during
        // the test. The cost of 3 fits within the 5 currency seeded below.
        w = new PerkWorld(PerkWorld.Make(1, _PerkType.GainLife, cost: 3));
        Prefs.Use(new FilePrefsStorage(folder));
        Prefs.AttachTo(w.H.World);

        // An earlier run left 5 currency and one completed level.
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, 1);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 0), 2);
        Prefs.SetInt(SaveKeys.TotalStar, 2);
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        Prefs.SetInt(SaveKeys.PerkRsc, 5);
        // Puts the starting state on disk, giving later reads a known base.
        Prefs.Save();
    }

    public void Dispose()
    {
        w.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What a fresh process would read from the folder now.</summary>
    private Dictionary<string, int> OnDisk()
    {
        // Only integer values are collected, which is enough for the keys compared here and lets
        // whole snapshots be compared.
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in new FilePrefsStorage(folder).Load())
            result[k] = v.IntValue;
        return result;
    }

    /// <summary>
    /// Level id and life are set before loading and starting. The 2 currency is gained in play, so
    /// it reaches the disk only if something saves it.
    /// </summary>
    private void PlayLevel(int levelID, int life)
    {
        GameControl.levelID = levelID;
        w.Life = life;
        w.Load();
        GameControl.StartGame();

        // A wave paid some currency during the level.
        PerkManager.GainRsc(2);
    }

    [Fact]
    public void A_win_writes_the_level_its_stars_the_total_and_the_currency_once()
    {
        PlayLevel(6, life: 13);
        GameControl.EndGame();

        var disk = OnDisk();
        // Finishing with 13 life earns 4 stars here, which raises the stored total from 2 to 6.
        Assert.Equal(4, disk[SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 6)]);
        Assert.Equal(7, disk[SaveKeys.Progress]);
        Assert.Equal(2, disk[SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 0)]);
        Assert.Equal(6, disk[SaveKeys.TotalStar]);
        // The seeded 5, the 2 gained in play and one currency for each of the 4 stars make 11.
        Assert.Equal(5 + 2 + 4, disk[SaveKeys.PerkRsc]);

        // Later frames write nothing more.
        w.H.RunFrames(3);
        Assert.Equal(disk, OnDisk());
    }

    [Fact]
    public void A_loss_writes_no_progress()
    {
        PlayLevel(6, life: 13);
        w.H.RunFrame();
        // Taken after a frame of play, so the comparison covers only what losing writes.
        var before = OnDisk();

        // Takes away all 13 life, so the level ends as a loss.
        GameControl.LostLife(13);
        GameControl.EndGame();
        w.H.RunFrames(3);

        Assert.False(GameControl.HasPlayerWon());
        Assert.Equal(before, OnDisk());
        Assert.False(before.ContainsKey(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 6)));
        // The 2 currency gained during the level is not on disk, only the seeded 5.
        Assert.Equal(5, before[SaveKeys.PerkRsc]);
    }

    [Fact]
    public void A_purchase_saved_by_the_menu_is_on_disk_at_once()
    {
        w.Load("_MainMenu");
        Assert.True(w.Buy(1));
        ProgressManager.SavePerk();

        // Read without running a frame, so SavePerk itself must write the file. Paying 3 out of 5
        // leaves 2.
        var disk = OnDisk();
        Assert.Equal(2, disk[SaveKeys.PerkRsc]);
        Assert.Equal(1, disk[SaveKeys.PerkCount]);
        Assert.Equal(1, disk[SaveKeys.Indexed(SaveKeys.PerkIDPrefix, 0)]);
    }

    [Fact]
    public void A_better_endless_record_is_on_disk_at_once()
    {
        // No explicit save and no frame follows, so recording must write through by itself.
        ProgressManager.CompleteEndless(3, 12, 800);
        Assert.Equal(800, OnDisk()[SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, 3)]);
    }
}
