/*
 * Turns the bytes of one JSON file into damaged bytes, with the kind of damage named by a string.
 * Apply hands the work to ApplyOnce, which treats three kinds as plain byte edits and parses the
 * file into a node tree for the others. Collect lists the tree's nodes, Pick or a filter chooses
 * one, and Replace swaps it in its parent. Damage that a tree cannot express, such as a bare NaN
 * or a repeated key, goes in as a marker string that is replaced after serialising. The order of
 * draws from the random source is part of the result: adding or moving one changes what existing
 * seeds produce.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Redoubt.Tools.ContentFuzz;

/// <summary>
/// Damages one JSON file the ways a careless edit, a bad tool or a hostile modder would:
/// truncation, wrong types, huge and negative numbers, NaN, missing fields, deep nesting, long
/// strings, invalid UTF-8, reference loops and paths that climb out. Every choice comes from the
/// random source it is given, so a seed names a case.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Each name must match a case in ApplyOnce. A name without one would only get the file parsed
    /// and written out again.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "truncate", "wrong-type", "huge-number", "negative-number", "nan", "missing-field", "deep-nesting",
        "long-string", "invalid-utf8", "reference-loop", "climbing-path", "nul-in-string", "duplicate-key", "random-bytes",
    ];

    /// <summary>
    /// Comments and trailing commas are accepted on reading but are gone from the output, since the
    /// tree does not keep them. The raised depth lets through files nested deeper than the parser's
    /// default allows.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4096 };

    private static readonly double[] HugeNumbers = [1e308, 3e9, 2147483648, 9007199254740993, 1e30, 4294967296, 1e15];
    private static readonly double[] NegativeNumbers = [-1, -1e9, -2147483648, -2147483649, -1e308, -0.5, -1e30];
    private static readonly string[] ClimbingPaths = ["../../etc/passwd", "/etc/passwd", "..\\..\\boot.ini", "C:/Windows/win.ini", "Levels/../../../x", "DB/../../content/DB/TowerDB", "//server/share/x", "./../x"];

    /// <summary>The file's bytes after one mutation of <paramref name="kind"/>; <paramref name="self"/> is the file's content path (for loops).</summary>
    public static byte[] Apply(byte[] original, string kind, string self, Random rng)
    {
        try
        {
            // JsonObject builds its contents lazily, so a repeated key in the input passes the
            // parse and throws ArgumentException only when the tree is walked. That is why the
            // catch surrounds the whole edit and not just the parse.
            return ApplyOnce(original, kind, self, rng);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or JsonException or FormatException)
        {
            // The file is already too broken for a tree edit (a key given twice, say): damage its bytes instead.
            return RandomBytes(original, rng);
        }
    }

    private static byte[] ApplyOnce(byte[] original, string kind, string self, Random rng)
    {
        switch (kind)
        {
            case "truncate":
                // Keeps between 0 and Length - 1 bytes, so at least one is lost: a 10-byte file
                // keeps 0 to 9. The empty file is returned early because there is nothing to cut.
                return original.Length == 0 ? original : original[..rng.Next(original.Length)];
            case "invalid-utf8":
                return InsertBytes(original, rng, [0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF]);
            case "random-bytes":
                return RandomBytes(original, rng);
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return RandomBytes(original, rng);
        }

        // A file that holds just the JSON literal null parses to a C# null, which leaves no node
        // to edit.
        if (root is null)
            return original;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        switch (kind)
        {
            case "wrong-type":
                // Arguments are evaluated left to right, so the node is drawn before its new type.
                // The last arm writes a JSON null.
                Replace(root, Pick(nodes, rng), rng.Next(6) switch
                {
                    0 => JsonValue.Create("text"),
                    1 => JsonValue.Create(7),
                    2 => JsonValue.Create(true),
                    3 => new JsonObject { ["x"] = 1 },
                    4 => new JsonArray(1, 2, 3),
                    _ => null,
                });
                break;
            case "huge-number":
            case "negative-number":
                var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                var table = kind == "huge-number" ? HugeNumbers : NegativeNumbers;
                // Without any number in the file, some other node becomes the number, which makes
                // this a type error as well.
                var target = numbers.Count > 0 ? numbers[rng.Next(numbers.Count)] : Pick(nodes, rng);
                Replace(root, target, JsonValue.Create(table[rng.Next(table.Length)]));
                break;
            case "nan":
                // JSON has no NaN: some writers put it bare, some quote it.
                var marker = "\"__nan_" + rng.Next(1_000_000) + "__\"";
                var numeric = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                Replace(root, numeric.Count > 0 ? numeric[rng.Next(numeric.Count)] : Pick(nodes, rng), JsonValue.Create(marker.Trim('"')));
                // The serialiser puts quotes round the marker again, so the search text includes
                // them and the replacement decides whether quotes remain. For example,
                // {"hp":"__nan_42__"} becomes {"hp":NaN} or {"hp":"NaN"}.
                var text = root.ToJsonString();
                var nan = rng.Next(4) switch { 0 => "NaN", 1 => "\"NaN\"", 2 => "Infinity", _ => "-Infinity" };
                return Encoding.UTF8.GetBytes(text.Replace(marker, nan, StringComparison.Ordinal));
            case "missing-field":
                // Empty objects are left out, as they have no field to remove; if no object has
                // one, the content stays as it was.
                var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                if (objects.Count > 0)
                {
                    var o = objects[rng.Next(objects.Count)];
                    o.Remove(o.ElementAt(rng.Next(o.Count)).Key);
                }

                break;
            case "deep-nesting":
                // The nesting is built as text and spliced over the marker, so no tree of 5000
                // levels has to be created or serialised here. With a depth of 2 the node would
                // become [[1]] or {"a":{"a":1}}.
                var depth = rng.Next(2) == 0 ? 64 : 5000;
                var open = rng.Next(2) == 0 ? "[" : "{\"a\":";
                var close = open == "[" ? "]" : "}";
                var mark = "\"__deep_" + rng.Next(1_000_000) + "__\"";
                Replace(root, Pick(nodes, rng), JsonValue.Create(mark.Trim('"')));
                var nested = new StringBuilder();
                for (var i = 0; i < depth; i++)
                    nested.Append(open);
                nested.Append('1');
                for (var i = 0; i < depth; i++)
                    nested.Append(close);
                return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(mark, nested.ToString(), StringComparison.Ordinal));
            case "long-string":
                var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                var longText = new string((char)('a' + rng.Next(26)), rng.Next(2) == 0 ? 100_000 : 1_000_000);
                // The coin is tossed only when the file has a string value. On tails, or without
                // strings, the long text becomes a property name in some object instead, so keys
                // are tested as well as values.
                if (strings.Count > 0 && rng.Next(2) == 0)
                    Replace(root, strings[rng.Next(strings.Count)], JsonValue.Create(longText));
                else if (nodes.OfType<JsonObject>().ToList() is { Count: > 0 } objs)
                    objs[rng.Next(objs.Count)][longText] = 1;
                break;
            case "reference-loop":
                // Objects that already hold a reference are preferred, and $template wins when
                // both keys are present. Otherwise some object gains a prefab whose $template is
                // the file's own path, so following it leads back to the same file.
                var refs = nodes.OfType<JsonObject>().Where(o => o.ContainsKey("$template") || o.ContainsKey("$ref")).ToList();
                if (refs.Count > 0)
                {
                    var r = refs[rng.Next(refs.Count)];
                    if (r.ContainsKey("$template"))
                        r["$template"] = self;
                    else
                        r["$ref"] = "";
                }
                else if (nodes.OfType<JsonObject>().ToList() is { Count: > 0 } any)
                {
                    any[rng.Next(any.Count)]["prefab"] = new JsonObject { ["$template"] = self };
                }

                break;
            case "climbing-path":
                // An existing $template is the first choice, then any string value; with neither,
                // the content is unchanged.
                var pathy = nodes.OfType<JsonObject>().Where(o => o.ContainsKey("$template")).ToList();
                var climb = ClimbingPaths[rng.Next(ClimbingPaths.Length)];
                if (pathy.Count > 0)
                    pathy[rng.Next(pathy.Count)]["$template"] = climb;
                else if (nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList() is { Count: > 0 } ss)
                    Replace(root, ss[rng.Next(ss.Count)], JsonValue.Create(climb));
                break;
            case "nul-in-string":
                var withText = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                if (withText.Count > 0)
                {
                    var s = withText[rng.Next(withText.Count)];
                    var value = s.GetValue<string>();
                    var at = value.Length == 0 ? 0 : rng.Next(value.Length);
                    Replace(root, s, JsonValue.Create(value[..at] + "\0" + value[at..]));
                }

                break;
            case "duplicate-key":
                var dup = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                if (dup.Count > 0)
                {
                    var o = dup[rng.Next(dup.Count)];
                    var key = o.ElementAt(rng.Next(o.Count)).Key;
                    var json = o.ToJsonString();
                    // A JsonObject cannot hold a key twice, so the closing brace is cut off and
                    // the pair appended as text: {"hp":5} becomes {"hp":5,"hp":-1}.
                    var twice = json[..^1] + (o.Count > 0 ? "," : "") + JsonSerializer.Serialize(key) + ":" + (rng.Next(2) == 0 ? "-1" : "\"x\"") + "}";
                    var mark2 = "\"__dup_" + rng.Next(1_000_000) + "__\"";
                    // The object's text was taken before this edit. When the object is the root,
                    // Replace puts the marker under "components", and the copy with the repeated
                    // key ends up there.
                    Replace(root, o, JsonValue.Create(mark2.Trim('"')));
                    var whole = root is JsonValue ? twice : root.ToJsonString().Replace(mark2, twice, StringComparison.Ordinal);
                    return Encoding.UTF8.GetBytes(whole);
                }

                break;
        }

        // Reached by the kinds that edit only the tree, and also when a kind found nothing to
        // change; the output is then the same data without its original spacing and comments.
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Lists a node before its children, so the root is always at index 0, which Pick relies on.
    /// JSON nulls are skipped because they are C# nulls, with no parent to find them by.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, v) in o)
            {
                if (v is not null)
                    Collect(v, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a)
            {
                if (v is not null)
                    Collect(v, into);
            }
        }
    }

    /// <summary>
    /// Avoids the root unless it is the only node: with three nodes the index is 1 or 2. The list
    /// is never empty, since Collect adds the root first.
    /// </summary>
    private static JsonNode Pick(List<JsonNode> nodes, Random rng) => nodes.Count == 1 ? nodes[0] : nodes[1 + rng.Next(nodes.Count - 1)];

    /// <summary>
    /// Finds the slot through the target's parent, so the target must still be attached to the
    /// tree. A root that is an array or a plain value has no slot, and the call then changes
    /// nothing.
    /// </summary>
    private static void Replace(JsonNode root, JsonNode target, JsonNode? with)
    {
        var parent = target.Parent;
        if (parent is JsonObject o)
            o[target.GetPropertyName()] = with;
        else if (parent is JsonArray a)
            a[target.GetElementIndex()] = with;
        else if (root is JsonObject ro)
            ro["components"] = with; // the root itself: replace what it holds instead
    }

    private static byte[] InsertBytes(byte[] original, Random rng, params byte[][] choices)
    {
        var bytes = choices[rng.Next(choices.Length)];
        // Inside a string when there is one, so the damage reaches the text decoder.
        var quotes = new List<int>();
        for (var i = 0; i < original.Length; i++)
        {
            if (original[i] == (byte)'"')
                quotes.Add(i);
        }

        // Just after a randomly chosen quote: a quote at index 4 gives 5. Without quotes, any
        // offset from the start to the very end will do.
        var at = quotes.Count > 0 ? quotes[rng.Next(quotes.Count)] + 1 : rng.Next(original.Length + 1);
        return [.. original.AsSpan(0, at), .. bytes, .. original.AsSpan(at)];
    }

    private static byte[] RandomBytes(byte[] original, Random rng)
    {
        // Works on a copy so that the caller's bytes stay intact for further cases.
        var copy = (byte[])original.Clone();
        if (copy.Length == 0)
            return [(byte)rng.Next(256)];
        // Between one and eight writes, which may hit the same position more than once.
        var count = 1 + rng.Next(8);
        for (var i = 0; i < count; i++)
            copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
        return copy;
    }
}
