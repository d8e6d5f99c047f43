using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Replays;

/// <summary>
/// A recorded game: how it started (seed, level, difficulty, endless, the content and the
/// game's version), the player's commands stamped with their steps, the state hash every
/// <see cref="StateHash.Interval"/> steps, and the step where it ended. Kept as a small text
/// file whose last line seals the rest, so an edit or a cut is told apart from a good file.
/// A retried wave sets the game's steps back to the wave's start: the commands and checkpoints
/// after a "retry" line count from there again, and the file keeps them in the order they came.
/// </summary>
public sealed class Recording
{
    /// <summary>First line of every recording; the number is the file layout's version.</summary>
    public const string Magic = "REDOUBT-REPLAY";

    public const int FormatVersion = 1;

    /// <summary>Most lines a recording may have (a four-hour game with a command every step fits).</summary>
    public const int MaxLines = 2_000_000;

    private static string? contentHash;

    public string GameVersion { get; set; } = CurrentGameVersion;

    public string ContentHash { get; set; } = "";

    public int Seed { get; set; }

    public int Level { get; set; }

    public string Difficulty { get; set; } = "normal";

    public bool Endless { get; set; }

    /// <summary>"fresh" when the run started from an empty store (no perks bought), else "player".</summary>
    public string Store { get; set; } = "fresh";

    /// <summary>
    /// The player's progress in the store when the run started (perks, loadout, carried
    /// resources): a playback starts from it, on any machine, and writes nothing back.
    /// </summary>
    public SortedDictionary<string, PrefsValue> StoreValues { get; } = new(StringComparer.Ordinal);

    /// <summary>Game steps the recorded run lasted.</summary>
    public long EndStep { get; set; }

    public List<ReplayCommand> Commands { get; } = new();

    public List<ReplayCheckpoint> Checkpoints { get; } = new();

    /// <summary>The game's version without the build's commit: recordings are kept across builds of one version.</summary>
    public static string CurrentGameVersion
    {
        get
        {
            var asm = typeof(Recording).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "0";
            var plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>SHA-256 of every file under the content folder (paths and bytes), worked out once per run.</summary>
    public static string CurrentContentHash => contentHash ??= HashContent(Content.Root);

    /// <summary>Copies the progress keys of <paramref name="store"/> into <see cref="StoreValues"/> and sets <see cref="Store"/> to match.</summary>
    public void PinStore(PrefsStore store)
    {
        StoreValues.Clear();
        foreach (var (key, value) in store.Values)
        {
            if (SaveKeys.IsProgress(key))
                StoreValues[key] = value;
        }

        Store = StoreValues.Count == 0 ? "fresh" : "player";
    }

    /// <summary>Forgets the content hash (a test that edits content asks again).</summary>
    public static void ForgetContentHash() => contentHash = null;

    public static string HashContent(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(root))
        {
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            var rel = new string[files.Length];
            for (var i = 0; i < files.Length; i++)
                rel[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
            Array.Sort(rel, StringComparer.Ordinal);
            foreach (var r in rel)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(r + "\n"));
                sha.AppendData(File.ReadAllBytes(Path.Combine(root, r)));
            }
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    // ---------------------------------------------------------------- writing

    public string ToText()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(inv)).Append('\n');
        sb.Append("game ").Append(GameVersion).Append('\n');
        sb.Append("content ").Append(ContentHash).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("level ").Append(Level.ToString(inv)).Append('\n');
        sb.Append("difficulty ").Append(Difficulty).Append('\n');
        sb.Append("endless ").Append(Endless ? "1" : "0").Append('\n');
        sb.Append("store ").Append(Store).Append('\n');
        foreach (var (key, value) in StoreValues)
        {
            // Keys and texts go as hex, so no character of theirs can break the line.
            sb.Append("pref ").Append(value.Kind switch { PrefsValueKind.Int => 'i', PrefsValueKind.Float => 'f', _ => 's' })
                .Append(' ').Append(HexText(key)).Append(' ').Append(value.Kind switch
                {
                    PrefsValueKind.Int => value.IntValue.ToString(inv),
                    PrefsValueKind.Float => Bits(value.FloatValue),
                    _ => HexText(value.StringValue),
                }).Append('\n');
        }

        foreach (var c in Commands)
        {
            sb.Append("cmd ").Append(c.Step.ToString(inv)).Append(' ').Append(KindName(c.Kind))
                .Append(' ').Append(c.A.ToString(inv)).Append(' ').Append(c.B.ToString(inv)).Append(' ').Append(c.C.ToString(inv))
                .Append(' ').Append(Bits(c.Position.X)).Append(' ').Append(Bits(c.Position.Y)).Append(' ').Append(Bits(c.Position.Z))
                .Append(' ').Append(Bits(c.Value)).Append('\n');
        }

        foreach (var h in Checkpoints)
        {
            sb.Append("hash ").Append(h.Step.ToString(inv)).Append(' ').Append(Hex(h.Total)).Append(' ').Append(Hex(h.Life))
                .Append(' ').Append(Hex(h.Resources)).Append(' ').Append(Hex(h.Units)).Append(' ').Append(Hex(h.Random))
                .Append(' ').Append(h.UnitCount.ToString(inv)).Append('\n');
        }

        sb.Append("end ").Append(EndStep.ToString(inv)).Append('\n');
        var body = sb.ToString();
        sb.Append("seal ").Append(Seal(body)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the recording next to its place first, then moves it there, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToText(), new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }

    // ---------------------------------------------------------------- reading

    public static Recording Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new ReplayFileException($"The recording '{path}' does not exist.");
            if (info.Length > 200L * 1024 * 1024)
                throw new ReplayFileException($"The recording '{path}' is too large to be one ({info.Length} bytes).");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The recording '{path}' cannot be read: {ex.Message}");
        }

        return Parse(text, path);
    }

    public static Recording Parse(string text, string name = "recording")
    {
        var lines = text.Split('\n');
        var count = lines.Length;
        if (count > 0 && lines[count - 1].Length == 0)
            count--;
        if (count == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new ReplayFileException($"'{name}' is not a Redoubt recording.");
        if (!int.TryParse(lines[0].AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var format))
            throw new ReplayFileException($"'{name}' has a damaged first line.");
        if (format != FormatVersion)
            throw new ReplayFileException($"'{name}' is a recording of layout {format}; this game reads layout {FormatVersion}.");
        if (count > MaxLines)
            throw new ReplayFileException($"'{name}' has too many lines to be a recording.");

        var last = lines[count - 1];
        if (!last.StartsWith("seal ", StringComparison.Ordinal))
            throw new ReplayFileException($"'{name}' is cut short: its last line is missing.");
        var bodyLength = text.LastIndexOf("seal ", StringComparison.Ordinal);
        if (Seal(text[..bodyLength]) != last[5..].Trim())
            throw new ReplayFileException($"'{name}' has been changed or damaged since it was recorded.");

        var r = new Recording();
        var haveEnd = false;
        for (var i = 1; i < count - 1; i++)
        {
            var parts = lines[i].Split(' ');
            try
            {
                switch (parts[0])
                {
                    case "game":
                        r.GameVersion = Rest(lines[i]);
                        break;
                    case "content":
                        r.ContentHash = Rest(lines[i]);
                        break;
                    case "seed":
                        r.Seed = Int(parts[1]);
                        break;
                    case "level":
                        r.Level = Int(parts[1]);
                        break;
                    case "difficulty":
                        r.Difficulty = parts[1];
                        break;
                    case "endless":
                        r.Endless = parts[1] == "1";
                        break;
                    case "store":
                        r.Store = parts[1];
                        break;
                    case "pref":
                        r.StoreValues[FromHexText(parts[2])] = parts[1] switch
                        {
                            "i" => PrefsValue.FromInt(Int(parts[3])),
                            "f" => PrefsValue.FromFloat(Float(parts[3])),
                            "s" => PrefsValue.FromString(parts.Length > 3 ? FromHexText(parts[3]) : ""),
                            _ => throw new FormatException($"unknown kind of stored value '{parts[1]}'"),
                        };
                        break;
                    case "cmd":
                        r.Commands.Add(new ReplayCommand(Long(parts[1]), Kind(parts[2]), Int(parts[3]), Int(parts[4]), Int(parts[5]),
                            new Vector3(Float(parts[6]), Float(parts[7]), Float(parts[8])), Float(parts[9])));
                        break;
                    case "hash":
                        r.Checkpoints.Add(new ReplayCheckpoint(Long(parts[1]), UHex(parts[2]), UHex(parts[3]), UHex(parts[4]), UHex(parts[5]), UHex(parts[6]), Int(parts[7])));
                        break;
                    case "end":
                        r.EndStep = Long(parts[1]);
                        haveEnd = true;
                        break;
                    default:
                        throw new FormatException("unknown line");
                }
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new ReplayFileException($"'{name}' line {i + 1} is damaged: {ex.Message}");
            }
        }

        if (!haveEnd)
            throw new ReplayFileException($"'{name}' does not say where the game ended.");
        if (r.GameVersion != CurrentGameVersion)
            throw new ReplayFileException($"'{name}' was recorded by Redoubt {r.GameVersion}; this is Redoubt {CurrentGameVersion}, which plays it differently.");
        return r;
    }

    private static string HexText(string s) => s.Length == 0 ? "-" : Convert.ToHexStringLower(Encoding.UTF8.GetBytes(s));

    private static string FromHexText(string s) => s == "-" ? "" : Encoding.UTF8.GetString(Convert.FromHexString(s));

    private static string Rest(string line) => line[(line.IndexOf(' ') + 1)..];

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static long Long(string s) => long.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static float Float(string s) => BitConverter.Int32BitsToSingle(int.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));

    private static ulong UHex(string s) => ulong.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    private static string Hex(ulong v) => v.ToString("x16", CultureInfo.InvariantCulture);

    private static string Seal(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    private static string KindName(ReplayCommandKind k) => k switch
    {
        ReplayCommandKind.Build => "build",
        ReplayCommandKind.Upgrade => "upgrade",
        ReplayCommandKind.Sell => "sell",
        ReplayCommandKind.TargetMode => "target",
        ReplayCommandKind.Ability => "ability",
        ReplayCommandKind.Spawn => "spawn",
        ReplayCommandKind.Retry => "retry",
        _ => "speed",
    };

    private static ReplayCommandKind Kind(string s) => s switch
    {
        "build" => ReplayCommandKind.Build,
        "upgrade" => ReplayCommandKind.Upgrade,
        "sell" => ReplayCommandKind.Sell,
        "target" => ReplayCommandKind.TargetMode,
        "ability" => ReplayCommandKind.Ability,
        "spawn" => ReplayCommandKind.Spawn,
        "speed" => ReplayCommandKind.Speed,
        "retry" => ReplayCommandKind.Retry,
        _ => throw new FormatException($"unknown command '{s}'"),
    };
}
