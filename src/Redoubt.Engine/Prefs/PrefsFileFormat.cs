using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Redoubt.Engine.Prefs;

/// <summary>
/// The preference file's JSON: a version, a checksum of the values and one entry per key, each
/// entry naming its kind, for instance
/// <c>{"version":2,"checksum":"sha256:…","values":{"volume":{"float":0.5},"name":{"string":"甲"}}}</c>.
/// Floats that JSON cannot hold as numbers (NaN, infinities) are written as strings. The checksum
/// covers the decoded values (not the spacing), so a changed character that still parses is
/// caught. Files of the first version carry no checksum and are still read.
/// </summary>
public static class PrefsFileFormat
{
    public const int Version = 2;

    /// <summary>The version written before files carried a checksum; read, never written.</summary>
    public const int UnsummedVersion = 1;

    private const string ChecksumPrefix = "sha256:";

    /// <summary>Files larger than this are not read: no preference file of this game comes near it.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    public static byte[] Encode(IReadOnlyDictionary<string, PrefsValue> values)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteString("checksum", Checksum(values));
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefsValueKind.Int:
                        w.WriteNumber(IntKind, v.IntValue);
                        break;
                    case PrefsValueKind.Float:
                        if (float.IsFinite(v.FloatValue))
                            w.WriteNumber(FloatKind, v.FloatValue);
                        else
                            w.WriteString(FloatKind, NonFiniteName(v.FloatValue));
                        break;
                    default:
                        w.WriteString(StringKind, v.StringValue);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Anything other than a complete, well-formed file of this format is
    /// refused with <paramref name="problem"/> naming what is wrong and where (a JSON path).
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Dictionary<string, PrefsValue> values, out string problem)
    {
        values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON (" + ex.Message + ")";
            return false;
        }
        catch (ArgumentException ex)
        {
            problem = "not valid JSON (" + ex.Message + ")";
            return false;
        }

        using (doc)
        {
            try
            {
                return TryDecodeRoot(doc.RootElement, values, out problem);
            }
            catch (InvalidOperationException ex)
            {
                // The parser checks structure only; text is decoded when read, and bad UTF-8 shows up here.
                values.Clear();
                problem = "text that is not valid UTF-8 (" + ex.Message + ")";
                return false;
            }
        }
    }

    private static bool TryDecodeRoot(JsonElement root, Dictionary<string, PrefsValue> values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "$: expected an object, found " + Describe(root.ValueKind);
            return false;
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || (v != Version && v != UnsummedVersion))
        {
            problem = "$.version: expected " + Version + " (or " + UnsummedVersion + "), found "
                + (root.TryGetProperty("version", out var found) ? Clip(found.GetRawText()) : "none");
            return false;
        }

        string? checksum = null;
        var hasSum = root.TryGetProperty("checksum", out var sum);
        if (v == Version)
        {
            if (!hasSum || sum.ValueKind != JsonValueKind.String)
            {
                problem = "$.checksum: missing";
                return false;
            }

            checksum = sum.GetString();
        }
        else if (hasSum)
        {
            // Files of the first version never had a checksum: this one's version number was changed.
            problem = "$.version: " + UnsummedVersion + ", but the file carries a checksum, which only version " + Version + " writes";
            return false;
        }

        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problem = "$.values: expected an object";
            return false;
        }

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryDecodeValue(entry.Value, out var value, out var what))
            {
                problem = "$.values[" + JsonSerializer.Serialize(Clip(entry.Name)) + "]" + what;
                values.Clear();
                return false;
            }

            // A key written twice means the file was edited or spliced: which one is right is unknown.
            if (!values.TryAdd(entry.Name, value))
            {
                problem = "$.values[" + JsonSerializer.Serialize(Clip(entry.Name)) + "]: the key appears twice";
                values.Clear();
                return false;
            }
        }

        if (checksum is not null && !string.Equals(checksum, Checksum(values), StringComparison.Ordinal))
        {
            values.Clear();
            problem = "$.checksum: does not match the values (the file was changed after it was written)";
            return false;
        }

        problem = "";
        return true;
    }

    /// <summary>
    /// SHA-256 over the values in key order, each key and value with its kind and length, so no
    /// two different sets of values share a byte stream.
    /// </summary>
    public static string Checksum(IReadOnlyDictionary<string, PrefsValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> word = stackalloc byte[4];
        foreach (var key in keys)
        {
            AppendText(hash, key, word);
            var v = values[key];
            word[0] = (byte)v.Kind;
            hash.AppendData(word[..1]);
            switch (v.Kind)
            {
                case PrefsValueKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(word, v.IntValue);
                    hash.AppendData(word);
                    break;
                case PrefsValueKind.Float:
                    BinaryPrimitives.WriteInt32LittleEndian(word, BitConverter.SingleToInt32Bits(v.FloatValue));
                    hash.AppendData(word);
                    break;
                default:
                    AppendText(hash, v.StringValue, word);
                    break;
            }
        }

        return ChecksumPrefix + Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendText(IncrementalHash hash, string text, Span<byte> word)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        BinaryPrimitives.WriteInt32LittleEndian(word, bytes.Length);
        hash.AppendData(word);
        hash.AppendData(bytes);
    }

    /// <summary>At most the first 200 characters of a bad value, so a huge one does not fill the log.</summary>
    private static string Clip(string s) => s.Length <= 200 ? s : string.Concat(s.AsSpan(0, 200), "…");

    private static bool TryDecodeValue(JsonElement e, out PrefsValue value, out string problem)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = ": expected an object such as {\"int\": 1}, found " + Describe(e.ValueKind);
            return false;
        }

        var count = 0;
        JsonProperty only = default;
        foreach (var p in e.EnumerateObject())
        {
            only = p;
            count++;
        }

        if (count != 1)
        {
            problem = ": expected exactly one of \"int\", \"float\", \"string\"";
            return false;
        }

        var v = only.Value;
        switch (only.Name)
        {
            case IntKind:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    value = PrefsValue.FromInt(i);
                    problem = "";
                    return true;
                }

                problem = ".int: expected a whole number from " + int.MinValue + " to " + int.MaxValue;
                return false;
            case FloatKind:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var n) && float.IsFinite(n))
                {
                    value = PrefsValue.FromFloat(n);
                    problem = "";
                    return true;
                }

                if (v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out var f))
                {
                    value = PrefsValue.FromFloat(f);
                    problem = "";
                    return true;
                }

                problem = ".float: expected a number within the float range";
                return false;
            case StringKind:
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = PrefsValue.FromString(v.GetString() ?? "");
                    problem = "";
                    return true;
                }

                problem = ".string: expected a string, found " + Describe(v.ValueKind);
                return false;
            default:
                problem = ": unknown kind " + JsonSerializer.Serialize(only.Name);
                return false;
        }
    }

    private static string NonFiniteName(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? s, out float f)
    {
        switch (s)
        {
            case "NaN":
                f = float.NaN;
                return true;
            case "Infinity":
                f = float.PositiveInfinity;
                return true;
            case "-Infinity":
                f = float.NegativeInfinity;
                return true;
            default:
                f = 0f;
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
