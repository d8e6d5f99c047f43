/*
 * Tests the preference store at three levels: the store on its own over memory or file storage,
 * the class-wide Prefs entry point attached to a game world, and the choice of default folder. The
 * frame tests run a Harness, change values through a component or the store, and count how often
 * the storage is asked to save. FlakyStorage supplies load and save errors on demand. The
 * class-wide store is shared state, so the tests that use it create a Harness first.
 */
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Prefs;

public sealed class PrefsStoreTests
{
    /// <summary>
    /// Reads do not convert between kinds: the float 1.5 read as an int gives the caller's default
    /// -1, not 1, just as a missing key would.
    /// </summary>
    [Fact]
    public void Values_read_back_by_kind_and_other_kinds_give_the_default()
    {
        var store = new PrefsStore(new MemoryPrefsStorage());
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "五");

        Assert.Equal(5, store.GetInt("i"));
        Assert.Equal(1.5f, store.GetFloat("f"));
        Assert.Equal("五", store.GetString("s"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.False(store.HasKey("missing"));
    }

    /// <summary>
    /// A key has one entry whatever its kind, so the string pushes out the int, and GetInt falls
    /// back to 0.
    /// </summary>
    [Fact]
    public void Setting_a_key_to_another_kind_replaces_it()
    {
        var store = new PrefsStore(new MemoryPrefsStorage());
        store.SetInt("k", 1);
        store.SetString("k", "x");

        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k"));
    }

    /// <summary>
    /// The second store has its own storage on the same folder, so its values can only come from
    /// the file. The count of 3 also shows that the deleted key was not written.
    /// </summary>
    [Fact]
    public void A_round_trip_through_a_file_keeps_every_value()
    {
        using var dir = new TempFolder();
        var store = new PrefsStore(new FilePrefsStorage(dir.Path));
        store.SetInt("Zelk_Stars", 12);
        store.SetFloat("Zelk_Volume", 0.8f);
        store.SetString("Zelk_Name", "塔防");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = new PrefsStore(new FilePrefsStorage(dir.Path));

        Assert.Equal(12, again.GetInt("Zelk_Stars"));
        Assert.Equal(0.8f, again.GetFloat("Zelk_Volume"));
        Assert.Equal("塔防", again.GetString("Zelk_Name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.Count);
    }

    [Fact]
    public void Only_real_changes_need_a_save()
    {
        // NaN is not equal to itself under ==, so a store comparing floats that way would see a
        // change each time the same NaN is set.
        var initial = new Dictionary<string, PrefsValue> { ["a"] = PrefsValue.FromInt(1), ["n"] = PrefsValue.FromFloat(float.NaN) };
        var store = new PrefsStore(new MemoryPrefsStorage(initial));

        store.SetInt("a", 1);
        store.SetFloat("n", float.NaN);
        store.DeleteKey("absent");
        Assert.False(store.HasUnsavedChanges);

        store.DeleteAll();
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        // The store is already empty here, so deleting everything again changes nothing and asks
        // for no save.
        store.DeleteAll();
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_a_frame_that_made_them_and_only_then()
    {
        using var h = new Harness();
        var storage = new MemoryPrefsStorage();
        // Inside this namespace the bare name Prefs means the namespace itself, so the class has
        // to be reached as Engine.Prefs.Prefs.
        Engine.Prefs.Prefs.Use(storage);
        Engine.Prefs.Prefs.AttachTo(h.World);
        // Attaching twice to the same world is deliberate: the later count of one save per change
        // shows that the second call adds no second save.
        Engine.Prefs.Prefs.AttachTo(h.World);
        var writer = new GameObject(h.World, "writer").AddComponent<PrefsWriter>();

        h.RunFrames(3);
        Assert.Equal(0, storage.SaveCount);

        writer.Next = ("Zelk_Wave", 4);
        h.RunFrame();
        Assert.Equal(1, storage.SaveCount);
        Assert.Equal(PrefsValue.FromInt(4), storage.Stored["Zelk_Wave"]);

        // Writes the value already stored. Five more frames must leave the save count at 1.
        writer.Next = ("Zelk_Wave", 4);
        h.RunFrames(5);
        Assert.Equal(1, storage.SaveCount);
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_warns_once_and_retries_with_the_next_change()
    {
        using var h = new Harness();
        var storage = new FlakyStorage { Failing = true };
        var store = Engine.Prefs.Prefs.Use(storage);
        Engine.Prefs.Prefs.AttachTo(h.World);

        store.SetInt("a", 1);
        // Four frames give a single attempt: a failed save waits for the next change instead of
        // trying again each frame.
        h.RunFrames(4);
        Assert.Equal(1, storage.Attempts);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.GetInt("a"));

        store.SetInt("b", 2);
        h.RunFrame();
        Assert.Equal(2, storage.Attempts);
        // Two attempts have failed by now, yet there is one warning, so a disk that stays full
        // does not fill the log.
        Assert.Equal(1, h.LogCapture.Count(LogLevel.Warning));

        storage.Failing = false;
        store.SetInt("c", 3);
        h.RunFrame();
        Assert.False(store.HasUnsavedChanges);
        // The successful save carries a, b and c, including the two changes whose own saves
        // failed.
        Assert.Equal(3, storage.Saved.Count);
    }

    /// <summary>
    /// The store loads in its constructor and catches the error there. The warning is recognised by
    /// the storage's Location, "flaky".
    /// </summary>
    [Fact]
    public void A_storage_that_throws_on_load_gives_defaults_and_a_warning()
    {
        using var h = new Harness();
        var store = new PrefsStore(new FlakyStorage { ThrowOnLoad = true });

        Assert.Equal(0, store.Count);
        Assert.True(h.LogCapture.Contains("flaky", LogLevel.Warning));
    }

    [Fact]
    public void Open_uses_the_given_folder_and_the_facade_reaches_it()
    {
        using var h = new Harness();
        using var dir = new TempFolder();

        Engine.Prefs.Prefs.Open(dir.Path);
        Engine.Prefs.Prefs.SetString("Zelk_Player", "甲");
        Engine.Prefs.Prefs.Save();
        // Opening the folder again replaces the class-wide store with one read from disk, so the
        // value must have reached the file.
        var store = Engine.Prefs.Prefs.Open(dir.Path);

        Assert.Equal("甲", store.GetString("Zelk_Player"));
        Assert.Equal(dir.File("prefs.json"), store.Storage.Location);
    }

    /// <summary>
    /// The memory fallback lets the game keep setting and saving values, so Save reports success
    /// although nothing reaches the disk. The plain file must keep its contents.
    /// </summary>
    [Fact]
    public void Open_on_a_folder_that_is_a_file_warns_and_keeps_the_run_in_memory()
    {
        using var h = new Harness();
        using var dir = new TempFolder();
        var notAFolder = dir.File("plain.txt");
        File.WriteAllText(notAFolder, "x");

        var store = Engine.Prefs.Prefs.Open(notAFolder);
        store.SetInt("a", 1);

        Assert.True(store.Save());
        Assert.IsType<MemoryPrefsStorage>(store.Storage);
        Assert.True(h.LogCapture.Contains(notAFolder, LogLevel.Warning));
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// The value set under the first Harness must be gone under the second, which keeps tests that
    /// share the class-wide store independent.
    /// </summary>
    [Fact]
    public void The_class_wide_store_starts_in_memory_and_is_reset_between_runs()
    {
        using (new Harness())
        {
            Engine.Prefs.Prefs.SetInt("left", 1);
            Assert.IsType<MemoryPrefsStorage>(Engine.Prefs.Prefs.Store.Storage);
        }

        using var h = new Harness();
        Assert.False(Engine.Prefs.Prefs.HasKey("left"));
    }

    /// <summary>
    /// The environment, platform flag and folders are passed in, so each row runs on any system. On
    /// Linux an empty or relative XDG_DATA_HOME is ignored in favour of the home folder; elsewhere
    /// the application data folder is used and both variables are ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg", "/home/p", "/xdg/Redoubt")]
    [InlineData(true, "", "/home/p", "/home/p/.local/share/Redoubt")]
    [InlineData(true, "relative/dir", "/home/p", "/home/p/.local/share/Redoubt")]
    [InlineData(false, "/xdg", "/home/p", "/appdata/Redoubt")]
    public void The_default_folder_follows_the_platform(bool linux, string xdg, string home, string expected)
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, Engine.Prefs.Prefs.DefaultFolder(Env, linux, "/fallback", "/appdata"));
    }

    /// <summary>
    /// A missing or empty HOME gives way to the fallback, which must itself be absolute. Returning
    /// null matters because a relative path would be resolved against whatever folder the game was
    /// started in.
    /// </summary>
    [Theory]
    [InlineData(null, "/fallback", "/fallback/.local/share/Redoubt")]
    [InlineData("", "/fallback", "/fallback/.local/share/Redoubt")]
    [InlineData("", "", null)]
    [InlineData(null, "", null)]
    [InlineData("relative", "", null)]
    [InlineData("  ", "relative", null)]
    public void Without_an_absolute_home_there_is_no_default_folder_rather_than_the_working_folder(string? home, string fallback, string? expected)
    {
        string? Env(string name) => name == "HOME" ? home : null;

        Assert.Equal(expected, Engine.Prefs.Prefs.DefaultFolder(Env, true, fallback, ""));
        // Off Linux the empty application data folder decides, so the result is null even in the
        // rows with a usable home fallback.
        Assert.Null(Engine.Prefs.Prefs.DefaultFolder(Env, false, fallback, ""));
    }

    /// <summary>
    /// Changes a preference from within a frame, as game code would. Next is cleared after use, so
    /// one assignment leads to one write however many frames follow.
    /// </summary>
    private sealed class PrefsWriter : Component
    {
        public (string Key, int Value)? Next { get; set; }

        protected internal override void OnFrame()
        {
            if (Next is { } n)
                Engine.Prefs.Prefs.SetInt(n.Key, n.Value);
            Next = null;
        }
    }

    /// <summary>
    /// Storage that fails on request. Attempts is raised before the error is thrown and so counts
    /// failed saves too, while Saved changes only on success.
    /// </summary>
    private sealed class FlakyStorage : IPrefsStorage
    {
        public bool Failing { get; set; }

        public bool ThrowOnLoad { get; set; }

        public int Attempts { get; private set; }

        public Dictionary<string, PrefsValue> Saved { get; } = new();

        public string Location => "flaky";

        public Dictionary<string, PrefsValue> Load() =>
            ThrowOnLoad ? throw new IOException("cannot read") : new Dictionary<string, PrefsValue>();

        public void Save(IReadOnlyDictionary<string, PrefsValue> values)
        {
            Attempts++;
            if (Failing)
                throw new IOException("disk full");
            // Clearing first makes Saved mirror the latest save, so a key missing from it does not
            // linger from an earlier one.
            Saved.Clear();
            foreach (var p in values)
                Saved[p.Key] = p.Value;
        }
    }
}
