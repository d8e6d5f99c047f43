using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Redoubt.Engine;

/// <summary>
/// The characters the font atlas must hold. The atlas is built once when the window opens,
/// so every character the game can show must be known by then: the content's strings, the
/// string literals of the game's own assemblies, and anything code registers here.
/// </summary>
public static class FontCharset
{
    /// <summary>Common Chinese punctuation and symbols, kept even when no text uses them yet.</summary>
    public const string CjkPunctuation = "，。、！？：；（）《》【】「」『』“”‘’…—～·％＋－×÷＝￥　";

    private static readonly HashSet<int> registered = new();

    static FontCharset()
    {
        StaticState.Register(static () =>
        {
            lock (registered)
                registered.Clear();
        });
    }

    /// <summary>Adds every character of <paramref name="text"/> to the atlas that the window will build.</summary>
    public static void Register(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (registered)
            AddCodepoints(text, registered);
    }

    /// <summary>The characters registered so far.</summary>
    public static void CopyRegistered(HashSet<int> into)
    {
        lock (registered)
            into.UnionWith(registered);
    }

    /// <summary>Printable ASCII and the common CJK punctuation.</summary>
    public static void AddBasics(HashSet<int> into)
    {
        for (var c = 32; c < 127; c++)
            into.Add(c);
        AddCodepoints(CjkPunctuation, into);
    }

    /// <summary>Adds each Unicode scalar of <paramref name="text"/> (surrogate pairs joined, controls skipped).</summary>
    public static void AddCodepoints(string text, HashSet<int> into)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                continue;
            }

            if (cp >= 32)
                into.Add(cp);
        }
    }

    /// <summary>
    /// Adds the characters of every string value and property name in the JSON files under
    /// <paramref name="contentRoot"/>. An unreadable or broken file is reported with its path
    /// and skipped; the characters read before the fault are kept. Returns the files read.
    /// </summary>
    public static int AddContentStrings(string contentRoot, HashSet<int> into)
    {
        if (!Directory.Exists(contentRoot))
            return 0;
        var files = 0;
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                var bytes = File.ReadAllBytes(file);
                var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                while (reader.Read())
                {
                    if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
                        AddCodepoints(reader.GetString() ?? "", into);
                }

                files++;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"Font characters: could not read {file}: {ex.Message}");
            }
        }

        return files;
    }

    /// <summary>Adds the characters of every string literal compiled into <paramref name="assembly"/>.</summary>
    public static void AddAssemblyLiterals(Assembly assembly, HashSet<int> into) => AddAssemblyLiterals(assembly.Location, into);

    /// <summary>Adds the characters of every string literal compiled into the assembly file at <paramref name="path"/>.</summary>
    public static void AddAssemblyLiterals(string path, HashSet<int> into)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return;
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
                return;
            var md = pe.GetMetadataReader();
            if (md.GetHeapSize(HeapIndex.UserString) <= 1)
                return;
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                AddCodepoints(md.GetUserString(handle), into);
                handle = md.GetNextHandle(handle);
            }
        }
        catch (Exception ex) when (ex is BadImageFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font characters: could not read the strings of {path}: {ex.Message}");
        }
    }
}
