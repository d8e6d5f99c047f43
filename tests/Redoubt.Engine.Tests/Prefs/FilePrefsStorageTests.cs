/*
 * Checks that saved preferences survive crashes, failed writes and damaged files. Each test works
 * in its own temporary folder, and a fresh FilePrefsStorage on that folder plays the part of a
 * restarted program. SaveTwice sets up the usual starting point of a main file and an older
 * backup; tests then interrupt a save through StepHook or overwrite files by hand, and look at the
 * loaded values, the file names and the captured warnings. A fixed clock makes the names of files
 * set aside predictable.
 */
using System.Text;
using Redoubt.Engine.Prefs;

namespace Redoubt.Engine.Tests.Prefs;

public sealed class FilePrefsStorageTests : IDisposable
{
    /// <summary>
    /// Appears in the names of damaged files as 20260304-050607, so changing it means changing the
    /// expected names below.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7);

    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Console output is turned off; the warnings are read from the log capture instead.
    /// </summary>
    public FilePrefsStorageTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Every call gives a new instance with nothing in memory, so what its Load returns has come
    /// from the disk.
    /// </summary>
    private FilePrefsStorage Storage() => new(dir.Path, clock: () => Now);

    /// <summary>
    /// Keys compare by ordinal, and a repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, PrefsValue> Values(params (string Key, PrefsValue Value)[] pairs)
    {
        var d = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs)
            d[k] = v;
        return d;
    }

    /// <summary>
    /// The two sets differ in every shared value, and only Newer has "vol", so a comparison tells
    /// which file was read. They are shared by all tests and must not be changed.
    /// </summary>
    private static readonly Dictionary<string, PrefsValue> Older = Values(("Zelk_Level", PrefsValue.FromInt(2)), ("name", PrefsValue.FromString("old")));
    private static readonly Dictionary<string, PrefsValue> Newer = Values(("Zelk_Level", PrefsValue.FromInt(3)), ("name", PrefsValue.FromString("new")), ("vol", PrefsValue.FromFloat(0.25f)));

    /// <summary>A folder whose main file holds <see cref="Newer"/> and whose backup holds <see cref="Older"/>.</summary>
    private void SaveTwice()
    {
        // The first save writes Older as the main file; the second moves it to the backup and puts
        // Newer in its place.
        var s = Storage();
        s.Load();
        s.Save(Older);
        s.Save(Newer);
    }

    private int Warnings() => log.Count(LogLevel.Warning);

    [Fact]
    public void Every_kind_of_value_survives_a_round_trip()
    {
        // Holds the extremes of each kind, non-finite floats, quotes and line breaks, an empty key
        // and a key with a NUL character. The comparison below needs a NaN value to count as equal
        // to itself.
        var values = Values(
            ("i", PrefsValue.FromInt(int.MinValue)),
            ("j", PrefsValue.FromInt(int.MaxValue)),
            ("f", PrefsValue.FromFloat(0.1f)),
            ("tiny", PrefsValue.FromFloat(float.Epsilon)),
            ("big", PrefsValue.FromFloat(-float.MaxValue)),
            ("nan", PrefsValue.FromFloat(float.NaN)),
            ("inf", PrefsValue.FromFloat(float.NegativeInfinity)),
            ("s", PrefsValue.FromString("关卡 \"1\"\n\\ end")),
            ("", PrefsValue.FromString("")),
            ("键\u0000", PrefsValue.FromInt(1)));
        var s = Storage();
        s.Load();
        s.Save(values);

        var loaded = Storage().Load();

        // Sorted because a dictionary promises no order of its own.
        Assert.Equal(values.OrderBy(p => p.Key, StringComparer.Ordinal), loaded.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void A_first_start_in_an_empty_or_missing_folder_is_quiet()
    {
        Assert.Empty(Storage().Load());
        Assert.Empty(new FilePrefsStorage(Path.Combine(dir.Path, "not", "yet")).Load());
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void Saving_keeps_the_previous_good_file_as_the_backup()
    {
        SaveTwice();

        Assert.True(PrefsFileFormat.TryDecode(File.ReadAllBytes(dir.File("prefs.json.bak")), out var backup, out _));
        Assert.Equal(Older, backup);
        // The exact list also shows that no temporary file outlives a successful save.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    /// <summary>
    /// Replacing the main file is the one step that commits a save. Stopped earlier, the folder
    /// still yields Newer; stopped just after it, the latest values.
    /// </summary>
    [Theory]
    [InlineData(nameof(PrefsSaveStep.TempPartlyWritten), false)]
    [InlineData(nameof(PrefsSaveStep.TempWritten), false)]
    [InlineData(nameof(PrefsSaveStep.BackupPartlyWritten), false)]
    [InlineData(nameof(PrefsSaveStep.BackupReplaced), false)]
    [InlineData(nameof(PrefsSaveStep.MainReplaced), true)]
    public void A_save_stopped_at_any_step_leaves_the_old_or_the_new_values_whole(string stepName, bool newExpected)
    {
        SaveTwice();
        var latest = Values(("Zelk_Level", PrefsValue.FromInt(4)), ("name", PrefsValue.FromString("latest")));
        var step = Enum.Parse<PrefsSaveStep>(stepName);
        var crashing = Storage();
        crashing.Load();
        // The hook runs inside Save, so throwing from it leaves the disk as it stands at that
        // step.
        crashing.StepHook = s =>
        {
            if (s == step)
                throw new SimulatedCrash();
        };

        Assert.Throws<SimulatedCrash>(() => crashing.Save(latest));

        // What a restart finds: the main file decodes on its own, no fallback, no warning.
        Assert.True(PrefsFileFormat.TryDecode(File.ReadAllBytes(dir.File("prefs.json")), out var onDisk, out var problem), problem);
        Assert.Equal(newExpected ? latest : Newer, onDisk);
        // Loading gives the same values as decoding the file by hand, and the missing warning
        // shows that the backup was not needed.
        Assert.Equal(newExpected ? latest : Newer, Storage().Load());
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void A_save_stopped_halfway_through_the_temporary_file_leaves_it_torn_and_ignored()
    {
        SaveTwice();
        var crashing = Storage();
        crashing.Load();
        crashing.StepHook = s =>
        {
            if (s == PrefsSaveStep.TempPartlyWritten)
                throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => crashing.Save(Older));

        // The torn file is still there and does not decode, which proves that the crash really
        // struck in the middle of the write.
        Assert.False(PrefsFileFormat.TryDecode(File.ReadAllBytes(dir.File("prefs.json.tmp")), out _, out _));

        // The next run loads the intact file and its save goes through over the leftover.
        var next = Storage();
        Assert.Equal(Newer, next.Load());
        next.Save(Older);
        Assert.Equal(Older, Storage().Load());
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void A_failed_write_cleans_up_and_reports_the_error()
    {
        SaveTwice();
        var failing = Storage();
        failing.Load();
        failing.StepHook = s =>
        {
            // An IOException is an error that the running program survives, so unlike the
            // simulated crash it must leave no partial file behind, and both good files stay.
            if (s == PrefsSaveStep.BackupPartlyWritten)
                throw new IOException("disk full");
        };

        Assert.Throws<IOException>(() => failing.Save(Older));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
        Assert.Equal(Newer, Storage().Load());
    }

    /// <summary>
    /// Each entry must be refused outright rather than partly read or converted. 4294967296 is 2 to
    /// the power 32 and would wrap to 0 if cut down to an int; 1e39 is beyond the largest float,
    /// about 3.4e38. The 5000 open brackets check that deep nesting ends in a refusal and not a
    /// stack overflow.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", Array.Empty<byte>() },
        { "binary", new byte[] { 0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x00 } },
        { "invalid UTF-8 in a string", Concat("{\"version\":1,\"values\":{\"a\":{\"string\":\"", new byte[] { 0xC3, 0x28 }, "\"}}}") },
        { "invalid UTF-8 in a key", Concat("{\"version\":1,\"values\":{\"", new byte[] { 0xFF }, "\":{\"int\":1}}}") },
        { "truncated", Utf8("{\"version\":1,\"values\":{\"a\":{\"int\":3}") },
        { "array root", Utf8("[1,2,3]") },
        { "bare number", Utf8("42") },
        { "no version", Utf8("{\"values\":{}}") },
        { "future version", Utf8("{\"version\":3,\"values\":{}}") },
        { "second version without its checksum", Utf8("{\"version\":2,\"values\":{}}") },
        { "values not an object", Utf8("{\"version\":1,\"values\":[]}") },
        { "int as text", Utf8("{\"version\":1,\"values\":{\"a\":{\"int\":\"3\"}}}") },
        { "int with a fraction", Utf8("{\"version\":1,\"values\":{\"a\":{\"int\":1.5}}}") },
        { "int out of range", Utf8("{\"version\":1,\"values\":{\"a\":{\"int\":4294967296}}}") },
        { "float out of range", Utf8("{\"version\":1,\"values\":{\"a\":{\"float\":1e39}}}") },
        { "float as boolean", Utf8("{\"version\":1,\"values\":{\"a\":{\"float\":true}}}") },
        { "string as null", Utf8("{\"version\":1,\"values\":{\"a\":{\"string\":null}}}") },
        { "unknown kind", Utf8("{\"version\":1,\"values\":{\"a\":{\"bool\":true}}}") },
        { "two kinds", Utf8("{\"version\":1,\"values\":{\"a\":{\"int\":1,\"float\":2}}}") },
        { "bare value", Utf8("{\"version\":1,\"values\":{\"a\":3}}") },
        { "deeply nested", Utf8("{\"version\":1,\"values\":{\"a\":" + new string('[', 5000) + "}}") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string kind, byte[] garbage)
    {
        // Makes sure the bytes are refused by the decoder itself before the fallback is put to the
        // test.
        Assert.False(PrefsFileFormat.TryDecode(garbage, out _, out _), kind);
        SaveTwice();
        File.WriteAllBytes(dir.File("prefs.json"), garbage);

        var s = Storage();
        var loaded = s.Load();

        Assert.Equal(Older, loaded);
        var aside = dir.File("prefs.json.corrupt-20260304-050607");
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied, so the save below finds no main file that it
        // could turn into the backup.
        Assert.False(File.Exists(dir.File("prefs.json")));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Message);

        // The damaged contents never become the backup: after a save it holds the good values.
        s.Save(Newer);
        Assert.Equal(Newer, Storage().Load());
        Assert.True(PrefsFileFormat.TryDecode(File.ReadAllBytes(dir.File("prefs.json.bak")), out var backup, out _));
        // Still Older, because the save had no good main file to rotate and left the existing
        // backup alone.
        Assert.Equal(Older, backup);
    }

    [Fact]
    public void A_damaged_file_with_no_backup_starts_from_defaults_and_is_not_made_the_backup()
    {
        File.WriteAllText(dir.File("prefs.json"), "{\"version\":1,");

        var s = Storage();
        Assert.Empty(s.Load());
        s.Save(Older);

        // No backup appears: the only earlier main file was damaged and had already been set
        // aside.
        Assert.Equal(new[] { "prefs.json", "prefs.json.corrupt-20260304-050607" }, dir.Names());
        Assert.Equal(1, Warnings());
    }

    [Fact]
    public void With_both_files_damaged_the_defaults_are_used_and_nothing_is_deleted()
    {
        File.WriteAllText(dir.File("prefs.json"), "garbage");
        File.WriteAllText(dir.File("prefs.json.bak"), "{\"version\":1,\"values\":{\"a\":{\"int\":\"x\"}}}");

        Assert.Empty(Storage().Load());

        Assert.Equal(new[] { "prefs.json.bak.corrupt-20260304-050607", "prefs.json.corrupt-20260304-050607" }, dir.Names());
        Assert.Equal("garbage", File.ReadAllText(dir.File("prefs.json.corrupt-20260304-050607")));
        // One warning covers both files, and it has to name the backup's new place as well.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("prefs.json.bak.corrupt-20260304-050607", warning.Message);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        SaveTwice();
        File.WriteAllText(dir.File("prefs.json"), "first");
        Storage().Load();
        // The first load moved the main file away, so it is written again. The clock has not
        // advanced, so the second name would collide with the first and gets "-2" instead of
        // overwriting it.
        File.WriteAllText(dir.File("prefs.json"), "second");
        Storage().Load();

        Assert.Equal("first", File.ReadAllText(dir.File("prefs.json.corrupt-20260304-050607")));
        Assert.Equal("second", File.ReadAllText(dir.File("prefs.json.corrupt-20260304-050607-2")));
    }

    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        SaveTwice();
        File.Delete(dir.File("prefs.json"));

        Assert.Equal(Older, Storage().Load());
        // A missing main file is quiet on a first start, but with a backup present it means a loss
        // and is reported.
        Assert.Contains("is missing", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void A_huge_file_is_treated_as_damaged_without_reading_it()
    {
        SaveTwice();
        // OpenWrite keeps the existing content and SetLength stretches the file to one byte over
        // the limit. The block closes the file before it is loaded.
        using (var f = File.OpenWrite(dir.File("prefs.json")))
            f.SetLength(PrefsFileFormat.MaxBytes + 1);

        Assert.Equal(Older, Storage().Load());
        Assert.True(File.Exists(dir.File("prefs.json.corrupt-20260304-050607")));
    }

    [Fact]
    public void The_folder_sync_reaches_the_system()
    {
        // On Linux this goes through libc; a binding that cannot load would silently lose durability.
        Assert.True(FolderSync.Sync(dir.Path));
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Puts raw bytes between two pieces of text, since encoding a string can only yield
    /// well-formed UTF-8.
    /// </summary>
    private static byte[] Concat(string a, byte[] b, string c) => [.. Utf8(a), .. b, .. Utf8(c)];

    /// <summary>
    /// Not an IOException, so that it passes through Save like a sudden end of the process: the
    /// half-written temporary file is expected to stay behind, where an IOException leads to
    /// clean-up.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}
