using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Xml.Linq;

namespace Redoubt.Engine;

/// <summary>
/// Writes the designers' reference of what content can set: every component type of the given
/// assemblies and every record reachable from their fields, each designer field with its type,
/// its default and the one-line comment on it. Run-time state is left out; any other attribute
/// on a field (a catalogue reference, a bound) is shown as written. The same text comes out
/// for the same code, so a test can tell when the checked-in copy is stale.
/// </summary>
public static class ContentReference
{
    /// <summary>The reference as Markdown, and the designer fields that have no comment (as "Type.field").</summary>
    public static string Generate(IReadOnlyList<Assembly> assemblies, out List<string> undocumented)
    {
        undocumented = new List<string>();
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
            ReadDocs(asm, docs);

        var own = new HashSet<Assembly>(assemblies);
        var components = new List<Type>();
        foreach (var asm in assemblies)
        {
            foreach (var t in asm.GetExportedTypes())
            {
                // Abstract bases are listed too: their fields are set on the components built on them.
                if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters
                    && (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is not null) && HasDesignerFields(t, typeof(Component)))
                    components.Add(t);
            }
        }

        components.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));

        // Records are found by walking the fields, so only those content can reach are listed.
        var records = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var queue = new Queue<Type>(components);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();

            // A record's base holds fields of its own, listed under its own name.
            if (!typeof(Component).IsAssignableFrom(t) && t.BaseType is { } b && own.Contains(b.Assembly) && HasDesignerFields(b, null) && records.TryAdd(b.FullName!, b))
                queue.Enqueue(b);

            foreach (var m in Designer(t, typeof(Component).IsAssignableFrom(t) ? typeof(Component) : null))
            {
                foreach (var r in RecordsIn(m.Shape))
                {
                    if (own.Contains(r.Assembly) && !typeof(Component).IsAssignableFrom(r) && records.TryAdd(r.FullName!, r))
                        queue.Enqueue(r);
                }
            }
        }

        var sb = new StringBuilder();
        sb.Append("# Content reference\n\n");
        sb.Append("Generated from the code by `tools/ContentDocs` (`dotnet run --project tools/ContentDocs`); do not edit it by hand.\n");
        sb.Append("A test fails when this file no longer matches the code.\n\n");
        sb.Append("Field names in JSON are the field names below. Fields the game sets while it plays are not\n");
        sb.Append("listed: content that sets one is warned and ignored. A field marked `CatalogueRef` holds an id\n");
        sb.Append("into the named catalogue, checked when that catalogue loads. A component inherits the fields of\n");
        sb.Append("the type it extends.\n\n");

        sb.Append("## Components\n\n");
        foreach (var t in components)
            WriteType(sb, t, typeof(Component), docs, undocumented);

        sb.Append("## Records\n\n");
        sb.Append("Plain values written as a JSON object inside a component field.\n\n");
        foreach (var t in records.Values)
            WriteType(sb, t, null, docs, undocumented);

        return sb.ToString().TrimEnd('\n') + "\n";
    }

    private static bool HasDesignerFields(Type t, Type? stopAt) => Designer(t, stopAt).Count > 0;

    // The members content may set that are declared on the type itself, by name: the order of
    // declarations spread over partial files depends on the order the compiler saw the files.
    private static List<BindableMember> Designer(Type t, Type? stopAt)
    {
        var result = new List<BindableMember>();
        foreach (var m in BindableMember.Collect(t, stopAt))
        {
            if (!m.IsRuntimeState && m.Shape.Kind != ValueKind.Unsupported && m.Member.DeclaringType == t)
                result.Add(m);
        }

        result.Sort(static (a, b) =>
        {
            var c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        return result;
    }

    private static IEnumerable<Type> RecordsIn(TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ValueKind.Record:
                yield return shape.Type;
                break;
            case ValueKind.Nullable or ValueKind.List or ValueKind.Array or ValueKind.Dictionary:
                foreach (var r in RecordsIn(shape.Element!))
                    yield return r;
                break;
        }
    }

    private static void WriteType(StringBuilder sb, Type t, Type? stopAt, Dictionary<string, string> docs, List<string> undocumented)
    {
        sb.Append("### ").Append(Name(t)).Append("\n\n");
        if (docs.TryGetValue("T:" + DocId(t), out var summary))
            sb.Append(summary).Append("\n\n");
        var baseType = t.BaseType;
        if (baseType is not null && baseType != stopAt && baseType != typeof(object) && baseType != typeof(ValueType) && HasDesignerFields(baseType, stopAt))
            sb.Append("Also every field of ").Append(Name(baseType)).Append(".\n\n");

        if (t.IsAbstract)
            sb.Append("Not used on its own: every component built on it has these fields.\n\n");

        object? sample = null;
        try
        {
            sample = Activator.CreateInstance(t.IsAbstract ? FirstConcrete(t) ?? t : t);
        }
        catch (Exception)
        {
            // A type that cannot be made without arguments shows no defaults.
        }

        var rows = new List<string>();
        foreach (var m in Designer(t, stopAt))
        {
            var key = (m.Member is FieldInfo ? "F:" : "P:") + DocId(t) + "." + m.Name;
            if (!docs.TryGetValue(key, out var line))
            {
                undocumented.Add(Name(t) + "." + m.Name);
                line = "";
            }

            var notes = Notes(m.Member);
            if (notes.Length > 0)
                line = line.Length > 0 ? line + " " + notes : notes;
            var def = sample is null ? "" : Default(SafeGet(m, sample));
            rows.Add($"| `{m.Name}` | {Cell(TypeName(m.Shape))} | {Cell(def)} | {Cell(line)} |");
        }

        if (rows.Count > 0)
        {
            sb.Append("| field | type | default | what it does |\n|---|---|---|---|\n");
            foreach (var r in rows)
                sb.Append(r).Append('\n');
            sb.Append('\n');
        }
    }

    // The defaults of an abstract base are read from the first type built on it.
    private static Type? FirstConcrete(Type t)
    {
        Type? best = null;
        foreach (var c in t.Assembly.GetExportedTypes())
        {
            if (!c.IsAbstract && t.IsAssignableFrom(c) && c.GetConstructor(Type.EmptyTypes) is not null
                && (best is null || string.CompareOrdinal(c.FullName, best.FullName) < 0))
                best = c;
        }

        return best;
    }

    private static object? SafeGet(BindableMember m, object target)
    {
        try
        {
            return m.Get(target);
        }
        catch (Exception)
        {
            return null;
        }
    }

    // Every attribute on the field but the engine's bookkeeping ones, as written in code.
    private static string Notes(MemberInfo member)
    {
        var parts = new List<string>();
        foreach (var a in member.CustomAttributes)
        {
            var type = a.AttributeType;
            if (type.Namespace is { } ns && (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)))
                continue;
            var name = type.Name.EndsWith("Attribute", StringComparison.Ordinal) ? type.Name[..^"Attribute".Length] : type.Name;
            var args = new List<string>();
            foreach (var arg in a.ConstructorArguments)
                args.Add(Literal(arg.Value));
            foreach (var arg in a.NamedArguments)
                args.Add(arg.MemberName + " = " + Literal(arg.TypedValue.Value));
            parts.Add("`" + name + (args.Count > 0 ? "(" + string.Join(", ", args) + ")" : "") + "`");
        }

        return string.Join(" ", parts);
    }

    private static string Literal(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private static string TypeName(TypeShape shape) => shape.Kind switch
    {
        ValueKind.GameObjectRef => "object reference",
        ValueKind.TransformRef => "object reference (its transform)",
        ValueKind.ComponentRef => Name(shape.Type) + " reference",
        ValueKind.Sprite => "image path",
        ValueKind.Color => "colour",
        ValueKind.Quaternion => "rotation (Euler degrees)",
        ValueKind.Nullable => TypeName(shape.Element!) + " or null",
        ValueKind.List or ValueKind.Array => "list of " + TypeName(shape.Element!),
        ValueKind.Dictionary => "object of " + TypeName(shape.Element!),
        ValueKind.Enum => Name(shape.Type) + " (" + string.Join(", ", Enum.GetNames(shape.Type)) + ")",
        ValueKind.Record => Name(shape.Type),
        _ => TypeShape.Describe(shape.Type),
    };

    private static string Default(object? v)
    {
        switch (v)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case bool b:
                return b ? "true" : "false";
            case Enum e:
                return e.ToString();
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable f when v.GetType().IsPrimitive:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case Vector2 v2:
                return $"[{Default(v2.X)}, {Default(v2.Y)}]";
            case Vector3 v3:
                return $"[{Default(v3.X)}, {Default(v3.Y)}, {Default(v3.Z)}]";
            case Vector4 v4:
                return $"[{Default(v4.X)}, {Default(v4.Y)}, {Default(v4.Z)}, {Default(v4.W)}]";
            case Quaternion q:
                var euler = MathUtil.ToEuler(q);
                return $"[{Default(MathF.Round(euler.X, 3))}, {Default(MathF.Round(euler.Y, 3))}, {Default(MathF.Round(euler.Z, 3))}]";
            case Color c:
                return $"[{Default(c.R)}, {Default(c.G)}, {Default(c.B)}, {Default(c.A)}]";
            case Sprite s:
                return "\"" + s.Path + "\"";
            case GameObject or Component or Transform:
                return "null";
            case IDictionary d:
                return d.Count == 0 ? "{}" : "{...}";
            case IEnumerable items:
                var parts = new List<string>();
                foreach (var item in items)
                    parts.Add(Default(item));
                var text = "[" + string.Join(", ", parts) + "]";
                return text.Length <= 40 ? text : "[" + parts.Count.ToString(CultureInfo.InvariantCulture) + " entries]";
            default:
                return v.GetType().IsValueType || v.GetType().IsClass ? "{...}" : v.ToString() ?? "";
        }
    }

    private static string Cell(string s) => s.Replace("|", "\\|", StringComparison.Ordinal);

    private static string Name(Type t) => t.IsNested ? Name(t.DeclaringType!) + "." + t.Name : t.Name;

    private static string DocId(Type t) => t.FullName!.Replace('+', '.');

    // ---- the comments, from the XML documentation file beside each assembly ----

    private static void ReadDocs(Assembly asm, Dictionary<string, string> docs)
    {
        var file = Path.ChangeExtension(asm.Location, ".xml");
        if (!File.Exists(file))
            throw new FileNotFoundException($"No documentation file beside {asm.GetName().Name} (is GenerateDocumentationFile on?)", file);
        var doc = XDocument.Load(file);
        foreach (var member in doc.Descendants("member"))
        {
            var name = (string?)member.Attribute("name");
            var summary = member.Element("summary");
            if (name is null || summary is null)
                continue;
            docs[name] = OneLine(summary);
        }
    }

    private static string OneLine(XElement e)
    {
        var sb = new StringBuilder();
        foreach (var node in e.Nodes())
        {
            switch (node)
            {
                case XText text:
                    sb.Append(text.Value);
                    break;
                case XElement el when el.Name == "see" || el.Name == "seealso":
                    var cref = (string?)el.Attribute("cref") ?? (string?)el.Attribute("langword") ?? "";
                    var shortName = cref[(cref.LastIndexOfAny(new[] { '.', ':' }) + 1)..];
                    var paren = shortName.IndexOf('(', StringComparison.Ordinal);
                    sb.Append('`').Append(el.Value.Length > 0 ? el.Value : paren >= 0 ? shortName[..paren] : shortName).Append('`');
                    break;
                case XElement el when el.Name == "paramref" || el.Name == "typeparamref":
                    sb.Append('`').Append((string?)el.Attribute("name")).Append('`');
                    break;
                case XElement el when el.Name == "c":
                    sb.Append('`').Append(el.Value).Append('`');
                    break;
                case XElement el:
                    sb.Append(OneLine(el));
                    break;
            }
        }

        return OneSpace(sb.ToString());
    }

    // Runs of white space (the comment's line breaks and indents) become one space.
    private static string OneSpace(string s)
    {
        var sb = new StringBuilder(s.Length);
        var gap = false;
        foreach (var ch in s)
        {
            if (char.IsWhiteSpace(ch))
            {
                gap = sb.Length > 0;
                continue;
            }

            if (gap)
                sb.Append(' ');
            gap = false;
            sb.Append(ch);
        }

        return sb.ToString();
    }
}
