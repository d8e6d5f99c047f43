using System.Text.Json;

namespace Redoubt.Engine;

/// <summary>
/// Designer data under content/: object templates loaded by path ("DB/TowerDB" →
/// content/DB/TowerDB.json), cached for the run. A missing, unreadable or malformed file, or a
/// path that tries to leave the folder, is one warning and a null result; the game goes on.
/// </summary>
public static class Content
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Entry> byKey = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Entry> byPath = new(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static Content()
    {
        StaticState.Register(Reset);
    }

    /// <summary>Absolute path of the content folder (kept by <see cref="EngineContext.ContentRoot"/>).</summary>
    public static string Root => EngineContext.Current.ContentRoot;

    /// <summary>The template object at <paramref name="path"/>, or null (with a warning) when it is missing or unreadable.</summary>
    public static GameObject? Load(string path)
    {
        lock (gate)
        {
            var entry = Find(path);
            if (entry.Problem is not null && !entry.Reported)
            {
                // Said once: the same bad path asked for every frame must not flood the log.
                entry.Reported = true;
                Log.Warning(entry.Problem);
            }

            return entry.Asset;
        }
    }

    /// <summary>The content file a loaded template came from ("Levels/Level0.json"), or null when it came from none.</summary>
    public static string? FileOf(GameObject? template)
    {
        if (template is null)
            return null;
        lock (gate)
        {
            foreach (var entry in byKey.Values)
            {
                if (ReferenceEquals(entry.Asset, template))
                    return entry.File;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on the template's root, or null.</summary>
    public static T? Load<T>(string path)
        where T : Component => Load(path)?.GetComponent<T>();

    /// <summary>Forgets every loaded template; the next load reads its file again.</summary>
    public static void ClearCache()
    {
        lock (gate)
            ClearCacheLocked();
    }

    /// <summary>
    /// A template asked for by a reference inside another file. A missing or refused file is
    /// left for the caller to report at the referring field, in <paramref name="problem"/>.
    /// </summary>
    internal static GameObject? LoadReferenced(string path, out string? problem)
    {
        lock (gate)
        {
            var entry = Find(path);
            problem = entry.Asset is not null ? null : entry.Failure switch
            {
                Failure.Missing => $"no template '{LogText.Clip(path)}'",
                Failure.Refused => entry.Reason,
                _ => $"template '{LogText.Clip(path)}' could not be loaded (see the warning about {entry.File})",
            };
            return entry.Asset;
        }
    }

    private static Entry Find(string path)
    {
        path ??= "";
        if (byPath.TryGetValue(path, out var entry))
            return entry;

        if (!ContentPaths.TryNormalise(path, out var key, out var problem))
        {
            entry = Entry.Fail(path, Failure.Refused, $"Content: {problem}.", problem!);
        }
        else if (!byKey.TryGetValue(key, out entry))
        {
            entry = LoadFile(key);
        }

        byPath[path] = entry;
        return entry;
    }

    private static Entry LoadFile(string key)
    {
        var file = key + ".json";
        var full = ContentPaths.Resolve(Root, key, out var problem);
        if (full is null)
            return byKey[key] = Entry.Fail(file, Failure.Refused, $"Content: {problem}.", problem!);

        if (!File.Exists(full))
            return byKey[key] = Entry.Fail(file, Failure.Missing, $"{file}: no such template in the content folder ({full}).");

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return byKey[key] = Entry.Fail(file, Failure.Broken, $"{file}: could not be read: {ex.Message}");
        }

        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];

        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            return byKey[key] = Entry.Fail(file, Failure.Broken, $"{file}: {InvalidUtf8(text.Span)}");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
            return byKey[key] = Entry.Fail(file, Failure.Broken, $"{file}: malformed JSON{where}: {Reason(ex)}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return byKey[key] = Entry.Fail(file, Failure.Broken, $"{file}: a template must be a JSON object {{ ... }}.");

            var entry = new Entry(file);
            byKey[key] = entry;
            var name = key[(key.LastIndexOf('/') + 1)..];
            try
            {
                TemplateReader.Read(file, name, doc.RootElement, asset => entry.Asset = asset);
            }
            catch (Exception ex)
            {
                // A fault of the reader itself; whatever was built is kept.
                Log.Warning($"{file}: reading stopped early: {ex.Message}");
                World.CountException();
            }

            return entry;
        }
    }

    /// <summary>Where a file stops being UTF-8 text, so a designer can find the stray byte.</summary>
    private static string InvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        while (at < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used);
            if (status != System.Buffers.OperationStatus.Done)
                break;
            at += used;
        }

        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < at; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return $"not UTF-8 text at line {line}, position {at - lineStart + 1}; save the file as UTF-8";
    }

    /// <summary>The parser's own explanation without its position suffix, which the message already gives.</summary>
    private static string Reason(JsonException ex)
    {
        var m = ex.Message;
        var cut = m.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = m.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    private static void ClearCacheLocked()
    {
        byKey.Clear();
        byPath.Clear();
    }

    private static void Reset()
    {
        lock (gate)
            ClearCacheLocked();
    }

    /// <summary>One cached result, good or bad, so a bad file is read and reported once.</summary>
    private sealed class Entry
    {
        public Entry(string file)
        {
            File = file;
        }

        public string File { get; }

        public GameObject? Asset { get; set; }

        /// <summary>The warning for a direct load; null when the template loaded.</summary>
        public string? Problem { get; private set; }

        /// <summary>What a referring field says about a refused path.</summary>
        public string Reason { get; private set; } = "";

        public bool Reported { get; set; }

        public Failure Failure { get; private set; }

        public static Entry Fail(string file, Failure failure, string problem, string reason = "")
        {
            var e = new Entry(file) { Problem = problem, Reason = reason, Failure = failure };

            // A broken file is reported at once, naming the file, even when a reference asked
            // for it; a missing or refused one is reported by whoever asked.
            if (failure == Failure.Broken)
            {
                e.Reported = true;
                Log.Warning(problem);
            }

            return e;
        }
    }

    private enum Failure
    {
        None,
        Missing,
        Refused,
        Broken,
    }
}
