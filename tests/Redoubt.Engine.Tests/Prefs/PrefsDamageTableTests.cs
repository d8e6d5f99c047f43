/*
 * Runs the file-backed preference storage against real files in a fresh temporary folder per
 * variant. Prepare makes a main file and a backup with known contents, a Damage or a fault set on
 * FaultyFileSystem spoils them, and a new storage then loads and saves. The value sets differ from
 * each other, so the loaded values show which copy was used. Checks append text to a shared
 * failure list instead of asserting at once, so a row runs all its variants and prints its counts
 * before the final assertion fails it.
 */
using System.Text;
using System.Text.RegularExpressions;
using Redoubt.Engine.Prefs;
using Xunit.Abstractions;

namespace Redoubt.Engine.Tests.Prefs;

/// <summary>
/// Damage done to the preference file, to its backup or to both, each kind in many variants.
/// For every variant: what loads is an intact copy (or the defaults), anything refused is named in
/// a warning and kept aside, the next save goes through, and a damaged file never becomes the
/// backup. Each row prints its outcome counts, so the table can be read from the test output.
/// </summary>
public sealed class PrefsDamageTableTests
{
    /// <summary>
    /// The storage gets this fixed clock, so the name of a file set aside is known in advance:
    /// 2026-03-04 05:06:07 gives the suffix in Stamp. The two constants must be changed together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7);
    private const string Stamp = ".corrupt-20260304-050607";

    /// <summary>
    /// Older and Newer share their keys but differ in each value, so one comparison tells the
    /// backup's contents from the main file's.
    /// </summary>
    private static readonly Dictionary<string, PrefsValue> Older = Values(
        ("Zelk_Level", PrefsValue.FromInt(2)), ("name", PrefsValue.FromString("old 甲")), ("vol", PrefsValue.FromFloat(0.75f)));

    private static readonly Dictionary<string, PrefsValue> Newer = Values(
        ("Zelk_Level", PrefsValue.FromInt(31)), ("name", PrefsValue.FromString("new 乙")), ("vol", PrefsValue.FromFloat(0.25f)));

    /// <summary>
    /// Has no "vol", so a save that merged with earlier values instead of replacing them would fail
    /// the comparison on the entry count.
    /// </summary>
    private static readonly Dictionary<string, PrefsValue> Latest = Values(
        ("Zelk_Level", PrefsValue.FromInt(4)), ("name", PrefsValue.FromString("latest")));

    private readonly ITestOutputHelper output;

    public PrefsDamageTableTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Ten kinds times three targets give 30 rows. Each kind must have a matching case in Variants,
    /// which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, string> LoadCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "zero-fill", "empty", "truncation", "random bytes", "changed char in a value", "wrong version", "byte-order mark", "folder in its place", "dangling link", "unreadable" })
        {
            foreach (var target in new[] { "main", "backup", "both" })
                data.Add(kind, target);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Damage_found_on_load_is_never_taken_silently_and_never_becomes_the_backup(string kind, string target)
    {
        // Ordinal sorting keeps the printed order of outcomes the same from run to run, whichever
        // variant came first.
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        var variants = 0;
        foreach (var damage in Variants(kind))
        {
            variants++;
            var outcome = RunLoadCase(damage, target, failures);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        output.WriteLine($"| {kind} | {target} | {variants} | {string.Join("; ", outcomes.Select(p => $"{p.Key}: {p.Value}"))} |");
        // Comes after the row is printed, so the counts appear for a failing row too. Ten messages
        // are enough to show the pattern when hundreds of variants fail alike.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>
    /// These names also drive the test: it picks the fault from how the text starts ("full disk",
    /// "read-only") and ends ("main damaged", "(drops silently)"). Rewording one changes what is
    /// tested.
    /// </summary>
    public static TheoryData<string> SaveCases() => new() { "read-only folder", "read-only folder, main damaged", "full disk (error)", "full disk (drops silently)" };

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void A_save_that_cannot_be_written_leaves_both_good_files_as_they_were(string kind)
    {
        var failures = new List<string>();
        var variants = 0;
        // A full disk is tried at each space limit. A read-only folder has no such limit and runs
        // once with null.
        foreach (var space in kind.StartsWith("full disk", StringComparison.Ordinal) ? FullDiskPoints() : new long?[] { null })
        {
            variants++;
            using var dir = new TempFolder();
            using var log = new LogCapture();
            var fs = new FaultyFileSystem();
            var main = dir.File("prefs.json");
            var bak = main + ".bak";
            // Must run before the faults below are switched on, since it writes both files through
            // the same file system object.
            Prepare(dir, fs);
            if (kind.EndsWith("main damaged", StringComparison.Ordinal))
                File.WriteAllBytes(main, new byte[File.ReadAllBytes(main).Length]);
            // Taken after the main file is zeroed, so in that case the test demands that even the
            // damaged bytes stay put when the folder cannot be written.
            var mainBefore = File.ReadAllBytes(main);
            var bakBefore = File.ReadAllBytes(bak);

            fs.ReadOnly = kind.StartsWith("read-only", StringComparison.Ordinal);
            fs.SpaceLeft = space;
            fs.DropsSilently = kind.EndsWith("(drops silently)", StringComparison.Ordinal);
            var store = new PrefsStore(new FilePrefsStorage(dir.Path, "prefs.json", () => Now, fs));
            // With the main file zeroed, the backup is the copy that should load; otherwise the
            // main file is.
            var expected = kind.EndsWith("main damaged", StringComparison.Ordinal) ? Older : Newer;
            var label = $"{kind} at {space?.ToString() ?? "-"}";
            Check(failures, label, Same(expected, store.Values), "loaded the wrong values");
            // Loading a damaged main file may already have logged warnings. Counting from here
            // leaves just those of the failed save, which must be exactly one.
            var warningsAfterLoad = log.Count(LogLevel.Warning);
            store.SetInt("Zelk_Level", 99);

            Check(failures, label, !store.Save(), "the save claimed success");
            Check(failures, label, log.Count(LogLevel.Warning) == warningsAfterLoad + 1, "the failed save was not reported once");
            Check(failures, label, File.ReadAllBytes(bak).AsSpan().SequenceEqual(bakBefore), "the backup was changed");
            Check(failures, label, File.ReadAllBytes(main).AsSpan().SequenceEqual(mainBefore), "the main file was changed");

            // Once the disk has room again (or the folder is writable) the kept changes go through.
            fs.ReadOnly = false;
            fs.SpaceLeft = null;
            // No value is set again before this call, so it succeeds with level 99 only if the
            // store held on to the change through the failed save.
            Check(failures, label, store.Save(), "the save after the fault cleared failed");
            // A new storage without the faulty file system reads what is really on disk, not what
            // the store remembers.
            var again = new FilePrefsStorage(dir.Path, "prefs.json", () => Now).Load();
            Check(failures, label, again.TryGetValue("Zelk_Level", out var level) && level.IntValue == 99, "the kept change was lost");
            // A good main file moves into the backup, which then holds Newer. A zeroed main file
            // must not, so there the backup still holds Older.
            Check(failures, label, Decodes(bak, expected), "the backup does not hold the last good values");
            Check(failures, label, !File.Exists(main + ".tmp") && !File.Exists(bak + ".tmp"), "a temporary file was left behind");
        }

        output.WriteLine($"| {kind} | folder | {variants} | save refused, both files unchanged, next save goes through |");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>
    /// A version 1 file without a checksum counts as good: it loads with no warning, and the next
    /// save keeps its exact text as the backup while the new main file gains a checksum.
    /// </summary>
    [Fact]
    public void A_file_written_before_files_had_a_checksum_still_loads_and_is_rewritten_with_one()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var legacy = "{\n  \"version\": 1,\n  \"values\": {\n    \"Zelk_Level\": {\"int\": 7},\n    \"name\": {\"string\": \"旧\"}\n  }\n}";
        File.WriteAllText(dir.File("prefs.json"), legacy);
        var storage = new FilePrefsStorage(dir.Path, clock: () => Now);

        var loaded = storage.Load();
        Assert.Equal(7, loaded["Zelk_Level"].IntValue);
        Assert.Equal("旧", loaded["name"].StringValue);
        Assert.Equal(0, log.Count(LogLevel.Warning));

        storage.Save(Latest);
        Assert.Contains("\"checksum\": \"sha256:", File.ReadAllText(dir.File("prefs.json")), StringComparison.Ordinal);
        Assert.Equal(legacy, File.ReadAllText(dir.File("prefs.json.bak")));
    }

    /// <summary>
    /// The folder appears after Load, so setting it aside falls to Save. The first save meets the
    /// folder, and the second shows that saving works normally afterwards.
    /// </summary>
    [Fact]
    public void A_folder_that_appears_in_the_files_place_after_the_load_does_not_stop_every_save()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var storage = new FilePrefsStorage(dir.Path, clock: () => Now);
        storage.Load();
        storage.Save(Older);
        File.Delete(dir.File("prefs.json"));
        Directory.CreateDirectory(dir.File("prefs.json"));

        storage.Save(Newer);
        storage.Save(Latest);

        Assert.True(Directory.Exists(dir.File("prefs.json" + Stamp)));
        Assert.Equal(Latest, new FilePrefsStorage(dir.Path).Load());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is a folder, not a file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the free space, in bytes, at which the save must fail. The values have to equal what
    /// the test saves, Newer with level 99, or len no longer marks the end of the first write.
    /// Limits below len stop the first write; len and above let it finish and stop the second. The
    /// largest limit therefore needs a second write of more than 200 bytes.
    /// </summary>
    private static IEnumerable<long?> FullDiskPoints()
    {
        var len = PrefsFileFormat.Encode(Values(("Zelk_Level", PrefsValue.FromInt(99)), ("name", PrefsValue.FromString("new 乙")), ("vol", PrefsValue.FromFloat(0.25f)))).Length;
        // Full during the new file's write, and during the backup's write that follows it.
        return new long?[] { 0, 1, len / 2, len - 1, len, len + 1, len + 100, len + 200 };
    }

    /// <summary>One kind of damage: new bytes made from the file's own, or a change to the entry itself.</summary>
    private sealed record Damage(string Name, Func<byte[], byte[]>? Bytes = null, Action<string>? Entry = null, bool Unreadable = false);

    /// <summary>
    /// Yields the variants of one kind. The functions receive the target file's own bytes, which
    /// for the backup encode Older and not the sample, so positions taken from the sample have to
    /// be fitted to the other file.
    /// </summary>
    private static IEnumerable<Damage> Variants(string kind)
    {
        var sample = PrefsFileFormat.Encode(Newer);
        switch (kind)
        {
            case "zero-fill":
                yield return new Damage(kind, b => new byte[b.Length]);
                // The length stays the same: a 5-byte file keeps 2 bytes and gets 3 zeros.
                yield return new Damage("zero-filled tail", b => [.. b.AsSpan(0, b.Length / 2), .. new byte[b.Length - (b.Length / 2)]]);
                break;
            case "empty":
                yield return new Damage(kind, _ => []);
                break;
            case "truncation":
                for (var cut = 0; cut < sample.Length; cut++)
                {
                    // A for loop has one variable shared by all its lambdas. The copy fixes each
                    // variant's own cut, even if the variants are gathered first and run later.
                    var at = cut;
                    // The limit of Length - 1 makes every variant lose at least one byte. A cut at
                    // 12 on a 10-byte file keeps 9 bytes, where a plain slice would throw.
                    yield return new Damage($"cut at {at}", b => b[..Math.Min(at, b.Length - 1)]);
                }

                break;
            case "random bytes":
                for (var seed = 0; seed < 100; seed++)
                {
                    var s = seed;
                    yield return new Damage($"seed {s}", b => Scramble(b, s));
                }

                break;
            case "changed char in a value":
                foreach (var (pos, _) in ValueChars(Encoding.UTF8.GetString(sample)))
                {
                    var p = pos;
                    yield return new Damage($"char {p}", b => ChangeValueChar(b, p));
                }

                break;
            case "wrong version":
                foreach (var v in new[] { "0", "1", "3", "-2", "2.5", "\"2\"", "99999999999", "null" })
                {
                    var version = v;
                    // Works on the exact text Encode writes, including the single space after the
                    // colon, so it must follow any change in that layout.
                    yield return new Damage("version " + version,
                        b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"version\": 2", "\"version\": " + version, StringComparison.Ordinal)));
                }

                break;
            case "byte-order mark":
                yield return new Damage(kind, b => [0xEF, 0xBB, 0xBF, .. b]);
                break;
            case "folder in its place":
                yield return new Damage(kind, Entry: path =>
                {
                    File.Delete(path);
                    Directory.CreateDirectory(path);
                    // A file inside makes the folder non-empty, so a plain non-recursive delete
                    // cannot clear it and its contents would be lost by a recursive one.
                    File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                });
                break;
            case "dangling link":
                yield return new Damage(kind, Entry: path =>
                {
                    File.Delete(path);
                    // The target is never created: the link exists as an entry, but opening it
                    // finds no file.
                    File.CreateSymbolicLink(path, path + ".nowhere");
                });
                yield return new Damage("link loop", Entry: path =>
                {
                    File.Delete(path);
                    File.CreateSymbolicLink(path, path + ".loop");
                    // The two links point at each other, so following either one never reaches a
                    // file.
                    File.CreateSymbolicLink(path + ".loop", path);
                });
                break;
            case "unreadable":
                // With neither Bytes nor Entry set, RunLoadCase takes its last branch and
                // registers the path as unreadable, leaving the file itself unchanged.
                yield return new Damage(kind, Unreadable: true);
                break;
            default:
                // Makes a kind without a case fail, where an empty sequence would pass with zero
                // variants.
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Plays one variant from damage through load, save and reload in its own folder. Broken rules
    /// go into failures; the returned text only names the outcome that the caller counts.
    /// </summary>
    private string RunLoadCase(Damage damage, string target, List<string> failures)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var fs = new FaultyFileSystem();
        var main = dir.File("prefs.json");
        var bak = main + ".bak";
        Prepare(dir, fs);
        var label = $"{damage.Name} on {target}";

        // Bytes holds the exact contents expected in the file set aside, or null where the entry
        // became a folder or a link and has no bytes to compare.
        var damaged = new List<(string Path, byte[]? Bytes)>();
        var readable = new Dictionary<string, bool> { [main] = true, [bak] = true };
        foreach (var path in target switch { "main" => new[] { main }, "backup" => new[] { bak }, _ => new[] { main, bak } })
        {
            if (damage.Bytes is not null)
            {
                var bytes = damage.Bytes(File.ReadAllBytes(path));
                // The decoder decides whether the damage counts. If the bytes still decode, they
                // must give the original values, and the path stays readable and is not expected
                // in a warning or set aside.
                File.WriteAllBytes(path, bytes);
                // Damage that leaves the same values (a changed space, say) is no damage to the data.
                if (PrefsFileFormat.TryDecode(bytes, out var v, out _))
                {
                    Check(failures, label, Same(path == main ? Newer : Older, v), "the damaged file decodes to other values");
                    continue;
                }

                damaged.Add((path, bytes));
            }
            else if (damage.Entry is not null)
            {
                damage.Entry(path);
                damaged.Add((path, null));
            }
            else
            {
                fs.Unreadable.Add(path);
                // Read directly from disk, past the faulty file system, so the test knows the
                // contents that the storage is denied.
                damaged.Add((path, File.ReadAllBytes(path)));
            }

            readable[path] = false;
        }

        // The order of trust is main file, then backup, then empty defaults. If only the backup is
        // damaged, Newer is still expected.
        var expected = readable[main] ? Newer : readable[bak] ? Older : Values();
        var storage = new FilePrefsStorage(dir.Path, "prefs.json", () => Now, fs);
        var loaded = storage.Load();

        Check(failures, label, Same(expected, loaded), "loaded values that are not an intact copy");
        foreach (var (path, bytes) in damaged)
        {
            // The quotes around the path matter: the main path is the beginning of the backup's
            // path, so without them a warning about the backup would also pass for the main file.
            Check(failures, label, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains('"' + path + '"', StringComparison.Ordinal)),
                $"no warning names {Path.GetFileName(path)}");
            var aside = path + Stamp;
            // Files are compared byte for byte. A link is recognised by its stored target, because
            // what it points to may not exist.
            if (bytes is not null)
                Check(failures, label, File.Exists(aside) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes), "the damaged file was not kept aside whole");
            else
                Check(failures, label, Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null, "the damaged entry was not kept aside");
            // Checked before any save, so it is the load itself that must clear the path.
            Check(failures, label, !File.Exists(path) && !Directory.Exists(path), "the damaged entry is still in the way");
        }

        // The next save goes through whatever was in the way, and keeps the good copy as the backup.
        fs.Unreadable.Clear();
        // A save that throws an I/O or access error becomes a failure with its own outcome, and
        // the remaining variants still run. Other exceptions end the test.
        try
        {
            storage.Save(Latest);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failures.Add($"{label}: the save after the load failed ({ex.Message})");
            return "save failed";
        }

        // Counted after the save, so that the reload alone is held to adding no warning.
        var warnings = log.Count(LogLevel.Warning);
        Check(failures, label, Same(Latest, new FilePrefsStorage(dir.Path, "prefs.json", () => Now).Load()), "the saved values did not load back");
        Check(failures, label, log.Count(LogLevel.Warning) == warnings, "the saved file loaded with a warning");
        // After the save the backup must hold whatever was loaded: Newer if the main file was
        // good, Older if only the backup was. If both were refused there must be no backup at all.
        if (expected.Count > 0)
            Check(failures, label, Decodes(bak, expected), "the backup is not the last good file");
        else
            Check(failures, label, !File.Exists(bak), "a backup was made from nothing good");

        // An empty list means that every changed file still decoded to its own values. Otherwise
        // the result is named after the copy that was used.
        if (damaged.Count == 0)
            return log.Count(LogLevel.Warning) > 0 ? "same values, read with a warning" : "same values, read";
        return readable[main] ? "backup refused, main used"
            : readable[bak] ? "refused, backup used"
            : "both refused, defaults";
    }

    /// <summary>A folder holding <see cref="Newer"/> with <see cref="Older"/> as its backup.</summary>
    private static void Prepare(TempFolder dir, PrefsFileSystem fs)
    {
        // The order makes the pair: the first save creates the main file, and the second moves
        // that into the backup and writes Newer in its place.
        var s = new FilePrefsStorage(dir.Path, "prefs.json", () => Now, fs);
        s.Load();
        s.Save(Older);
        s.Save(Newer);
    }

    /// <summary>
    /// Changes one to eight positions in a copy. The seed fixes the choices, so a failure labelled
    /// with its seed can be repeated. Positions may coincide, so fewer bytes than drawn can end up
    /// changed.
    /// </summary>
    private static byte[] Scramble(byte[] b, int seed)
    {
        var copy = (byte[])b.Clone();
        // With no bytes there is no valid index, and the write below would throw.
        if (copy.Length == 0)
            return copy;
        var rng = new Random(seed);
        var count = 1 + rng.Next(8);
        for (var i = 0; i < count; i++)
        {
            var at = rng.Next(copy.Length);
            byte value;
            // Draws again until the byte differs from the current one, so no step leaves its byte
            // as it was.
            do
                value = (byte)rng.Next(256);
            while (value == copy[at]);
            copy[at] = value;
        }

        return copy;
    }

    /// <summary>Positions of the characters of every value in an encoded file (digits of numbers, letters of strings).</summary>
    private static IEnumerable<(int Pos, char C)> ValueChars(string text)
    {
        // Group 1 catches a number and group 2 a string's contents, without keys, quotes or the
        // checksum. The text "int": 31 yields the positions of 3 and 1. Positions count
        // characters, not bytes, so they fit only the decoded text.
        foreach (Match m in Regex.Matches(text, "\"(?:int|float)\": (-?[0-9.eE+]+)|\"string\": \"([^\"]*)\""))
        {
            var g = m.Groups[1].Success ? m.Groups[1] : m.Groups[2];
            for (var i = 0; i < g.Length; i++)
                yield return (g.Index + i, text[g.Index + i]);
        }
    }

    private static byte[] ChangeValueChar(byte[] b, int pos)
    {
        var text = Encoding.UTF8.GetString(b);
        var chars = ValueChars(text).ToList();
        if (chars.Count == 0)
            return b;
        // Takes the first value character at or after pos, or the first of all if none follows.
        // This keeps a position from the sample usable in the backup, whose level 2 is one
        // character shorter than 31.
        var (p, c) = chars[Math.Min(chars.FindIndex(x => x.Pos >= pos) is var i and >= 0 ? i : 0, chars.Count - 1)];
        // Picks a different character: 9 becomes 0, z becomes a, n becomes o, and others such as a
        // decimal point become x. A digit stays a digit, so the number still parses and the change
        // has to be noticed by other means.
        var replacement = char.IsDigit(c) ? (char)('0' + ((c - '0' + 1) % 10)) : c == 'z' ? 'a' : c is >= 'a' and < 'z' ? (char)(c + 1) : 'x';
        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, p), replacement.ToString(), text.AsSpan(p + 1)));
    }

    /// <summary>
    /// A missing file counts as not decoding, so callers need no separate existence check.
    /// </summary>
    private static bool Decodes(string path, Dictionary<string, PrefsValue> expected) =>
        File.Exists(path) && PrefsFileFormat.TryDecode(File.ReadAllBytes(path), out var v, out _) && Same(expected, v);

    /// <summary>
    /// Equal counts rule out extra keys in b, so checking the keys of a is enough. Order plays no
    /// part.
    /// </summary>
    private static bool Same(IReadOnlyDictionary<string, PrefsValue> a, IReadOnlyDictionary<string, PrefsValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static void Check(List<string> failures, string label, bool ok, string what)
    {
        if (!ok)
            failures.Add($"{label}: {what}");
    }

    /// <summary>
    /// Called without pairs it gives the empty set that stands for the defaults. A repeated key
    /// keeps its last value.
    /// </summary>
    private static Dictionary<string, PrefsValue> Values(params (string Key, PrefsValue Value)[] pairs)
    {
        var d = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs)
            d[k] = v;
        return d;
    }
}
