/*
 * Turns the parsed JSON of one template into a tree of GameObjects and binds content values to
 * their components. Read makes a reader, BuildObject walks the objects recursively, and
 * AddComponent attaches bare components and queues them in the shared pending list; BindComponent
 * then works through that list. Each field goes through BindMember to TryRead, which picks a
 * reader by the kind of the field's type and recurses for lists, dictionaries and records. The
 * phases must stay in this order, because a "$ref" is looked up from the finished root. Failures
 * become warnings through Warn, and the JSON path is extended by Child and Index at each step
 * down.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Redoubt.Engine;

/// <summary>
/// Builds one template from its parsed JSON: first the object tree with its components, then
/// (once the template is in the cache, so templates that point at each other do not loop)
/// every field value. Each problem is one warning naming the file and the JSON path; the value
/// in question keeps its default and reading goes on.
/// </summary>
internal sealed class TemplateReader
{
    private readonly string file;
    /// <summary>
    /// Filled while the tree is built and read only afterwards. An object's own components come
    /// before those of its children, so fields are bound from the root downwards.
    /// </summary>
    private readonly List<PendingComponent> pending = new();
    /// <summary>
    /// Null until BuildObject has returned in Read. TryReadReference is the one place that looks
    /// things up from it, and that runs only during binding, when it is set.
    /// </summary>
    private GameObject root = null!;

    private TemplateReader(string file)
    {
        this.file = file;
    }

    /// <summary>
    /// Reads the template in <paramref name="element"/> (a JSON object). <paramref name="publish"/>
    /// receives the root before any field is bound, so references back to this file find it.
    /// </summary>
    public static GameObject Read(string file, string defaultName, JsonElement element, Action<GameObject> publish)
    {
        // A new reader for each call keeps root and pending apart when binding one template causes
        // another to be read.
        var reader = new TemplateReader(file);
        reader.root = reader.BuildObject(element, "$", defaultName, null);
        publish(reader.root);
        // The list does not grow during this loop: AddComponent is called only from BuildObject,
        // which has finished by now.
        foreach (var p in reader.pending)
            reader.BindComponent(p);
        return reader.root;
    }

    // ---- the object tree ----

    private GameObject BuildObject(JsonElement e, string path, string defaultName, GameObject? parent)
    {
        var go = GameObject.CreateAsset(defaultName);
        // The parent is set before any field is read, so the local position, rotation and scale
        // set below are relative to it.
        if (parent is not null)
            go.Transform.SetParent(parent.Transform, keepWorld: false);

        // Both lists are only remembered in the loop and processed after it, so the order of
        // fields in the file does not matter: components are attached first, then children are
        // built.
        JsonElement? components = null;
        JsonElement? children = null;
        // Names are compared exactly, as in the switch below. "Name" is therefore not a repeat of
        // "name" but an unknown field, which gets a hint.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            var p = Child(path, prop.Name);
            if (!seen.Add(prop.Name))
                Warn(p, $"'{Q(prop.Name)}' is given twice; the last one counts");
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        if (IsCleanText(v.GetString()!, p))
                            go.Name = v.GetString()!;
                    }
                    else
                        WrongType(p, "a string", v);
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        go.SetActive(v.GetBoolean());
                    else
                        WrongType(p, "true or false", v);
                    break;
                case "layer":
                    // A number that fails this test, such as 32 or 2.5, gets the range message
                    // below; something that is no number at all, such as "3" in quotes, gets the
                    // type message.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31)
                        go.Layer = layer;
                    else if (v.ValueKind == JsonValueKind.Number)
                        Warn(p, $"layer {Q(v.GetRawText())} is not a whole number from 0 to 31");
                    else
                        WrongType(p, "a layer number from 0 to 31", v);
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        if (IsCleanText(v.GetString()!, p))
                            go.Tag = v.GetString()!;
                    }
                    else
                        WrongType(p, "a string", v);
                    break;
                case "position":
                    // Needs exactly three numbers. The vector goes through ContentBounds with this
                    // path and Warn, so that an adjustment can be reported against the file.
                    if (TryReadFloats(v, p, 3, 3, out var pos))
                        go.Transform.LocalPosition = ContentBounds.Clamp(new Vector3(pos[0], pos[1], pos[2]), ContentBounds.Position, p, Warn);
                    break;
                case "rotation":
                    // The three numbers are Euler angles, not quaternion parts, and unlike
                    // position and scale they pass through no ContentBounds step.
                    if (TryReadFloats(v, p, 3, 3, out var rot))
                        go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(rot[0], rot[1], rot[2]));
                    break;
                case "scale":
                    if (TryReadFloats(v, p, 3, 3, out var scale))
                        go.Transform.LocalScale = ContentBounds.Clamp(new Vector3(scale[0], scale[1], scale[2]), ContentBounds.Scale, p, Warn);
                    break;
                case "components":
                    if (v.ValueKind == JsonValueKind.Array)
                        components = v;
                    else
                        WrongType(p, "a list of components", v);
                    break;
                case "children":
                    if (v.ValueKind == JsonValueKind.Array)
                        children = v;
                    else
                        WrongType(p, "a list of child objects", v);
                    break;
                default:
                    Warn(p, $"unknown object field '{Q(prop.Name)}'{Hint(prop.Name, ObjectFields)}");
                    break;
            }
        }

        if (components is { } list)
        {
            // The index goes up for bad entries too, so the path in a warning matches the entry's
            // place in the file: if entry 0 is skipped, the next is still components[1].
            var i = 0;
            foreach (var ce in list.EnumerateArray())
            {
                var cp = Index(Child(path, "components"), i++);
                if (ce.ValueKind == JsonValueKind.Object)
                    AddComponent(go, ce, cp);
                else
                    WrongType(cp, "a component object", ce);
            }
        }

        if (children is { } kids)
        {
            var i = 0;
            foreach (var ch in kids.EnumerateArray())
            {
                var cp = Index(Child(path, "children"), i++);
                // The recursive call links the child to its parent itself, so the returned object
                // is not needed here. "GameObject" is the name a child keeps when it gives none.
                if (ch.ValueKind == JsonValueKind.Object)
                    BuildObject(ch, cp, "GameObject", go);
                else
                    WrongType(cp, "a child object", ch);
            }
        }

        return go;
    }

    /// <summary>
    /// Used only to suggest a spelling for an unknown field; the switch in BuildObject decides what
    /// is accepted. A field added there must be added here as well to be suggested.
    /// </summary>
    private static readonly string[] ObjectFields = { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" };

    /// <summary>
    /// Makes and attaches the component but sets none of its fields; that waits for BindComponent.
    /// Every failure here leaves this one component out and lets the rest of the object load.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement e, string path)
    {
        // "$type" names the class when the component has a field of its own called "type".
        var typeKey = e.TryGetProperty("$type", out var typeValue) ? "$type" : "type";
        // The first lookup left typeValue unset if "$type" was missing, so "type" is fetched here.
        // When "$type" is present this test stops at its first half and typeValue keeps the
        // "$type" value.
        if (typeKey == "type" && !e.TryGetProperty("type", out typeValue))
        {
            Warn(path, "a component needs \"type\": the name of its class");
            return;
        }

        var typePath = Child(path, typeKey);
        if (typeValue.ValueKind != JsonValueKind.String)
        {
            WrongType(typePath, "a component class name", typeValue);
            return;
        }

        var type = ComponentTypes.Find(typeValue.GetString()!, out var problem);
        if (type is null)
        {
            Warn(typePath, problem!);
            return;
        }

        var plan = ComponentPlan.Of(type);
        if (plan.Create is null)
        {
            Warn(typePath, $"{type.Name} has no parameterless constructor, so content cannot make one");
            return;
        }

        Component c;
        // The constructor is component code and may throw anything. Catching it here costs the
        // template one component instead of the whole load.
        try
        {
            c = plan.Create();
        }
        catch (Exception ex)
        {
            Warn(typePath, $"{type.Name} could not be made: {ex.Message}");
            World.CountException();
            return;
        }

        // Callbacks stay off because the fields still hold their constructor values; content
        // values arrive only when the pending list is processed.
        go.Attach(c, runCallbacks: false);
        // The type key is stored so that binding skips just that one. With {"$type": "Door",
        // "type": 2}, "type" is still bound as an ordinary field.
        pending.Add(new PendingComponent(c, plan, e, path, typeKey));
    }

    private void BindComponent(PendingComponent p)
    {
        var members = p.Plan.Members;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in p.Element.EnumerateObject())
        {
            if (prop.Name == p.TypeKey)
                continue;
            var path = Child(p.Path, prop.Name);
            if (!seen.Add(prop.Name))
                Warn(path, $"'{Q(prop.Name)}' is given twice; the last one counts");

            // "$enabled" always means the component's own switch. Plain "enabled" means it too,
            // unless the class has a bindable member of that name, in which case the value goes to
            // that member.
            if (prop.Name == "$enabled" || (prop.Name == "enabled" && !members.ContainsKey("enabled")))
            {
                if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    p.Component.Enabled = prop.Value.GetBoolean();
                else
                    WrongType(path, "true or false", prop.Value);
                continue;
            }

            if (members.TryGetValue(prop.Name, out var m))
                BindMember(p.Component, m, prop.Value, path);
            else
                Warn(path, $"{p.Plan.Type.Name} has no field '{Q(prop.Name)}'{Hint(prop.Name, members.Keys)}");
        }
    }

    /// <summary>
    /// Changes target in place and touches only the members named in the JSON, so the others keep
    /// their values. BindMember can lead back here through TryRead and TryReadRecord, which is how
    /// nested records are read.
    /// </summary>
    private void BindRecord(object target, TypeShape shape, JsonElement e, string path)
    {
        var members = shape.Members;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            var p = Child(path, prop.Name);
            if (!seen.Add(prop.Name))
                Warn(p, $"'{Q(prop.Name)}' is given twice; the last one counts");
            if (members.TryGetValue(prop.Name, out var m))
                BindMember(target, m, prop.Value, p);
            else
                Warn(p, $"{TypeShape.Describe(shape.Type)} has no field '{Q(prop.Name)}'{Hint(prop.Name, members.Keys)}");
        }
    }

    private void BindMember(object target, BindableMember m, JsonElement value, string path)
    {
        // Checked before the value is read, so a run-time field yields this one warning and none
        // about its contents.
        if (m.IsRuntimeState)
        {
            Warn(path, $"'{m.Name}' is run-time state that the game sets while it plays; content cannot set it, so it is ignored");
            return;
        }

        // A record the code allows to be missing ("stats": null) is left missing: the game
        // decides what an absent record means rather than getting a default one silently.
        if (value.ValueKind == JsonValueKind.Null && m.Shape.Kind == ValueKind.Record && m.DeclaredNullable)
        {
            // A null for a record not declared nullable does not come this way: TryReadRecord
            // refuses it with a type warning and the member keeps its value.
            m.Set(target, null);
            return;
        }

        // Only records need the current value, because a JSON object may give just some of their
        // fields. If the code sets Speed = 4 and Range = 10, then {"Range": 20} changes Range and
        // leaves Speed at 4.
        object? existing = null;
        if (m.Shape.Kind == ValueKind.Record)
        {
            // A property getter can throw. The exception is counted, and the record is then built
            // afresh by TryReadRecord instead of starting from the current value.
            try
            {
                existing = m.Get(target);
            }
            catch (Exception)
            {
                World.CountException();
                existing = null;
            }
        }

        // A false result means a warning has already been given, so none is added here and the
        // member is not set.
        if (!TryRead(value, m.Shape, path, existing, out var v))
            return;
        // Limits are applied to the converted value before the checks and the setter below, so
        // those see the bounded value.
        if (m.Bounds is { } bounds)
            v = ContentBounds.Apply(v, bounds, path, Warn);
        // Checks a GameObject reference for the component the member needs. A null reference does
        // not match the pattern, so content may still clear such a field.
        if (m.Expects is { } expects && v is GameObject referenced && !HasComponent(referenced, expects.Type))
        {
            Warn(path, $"'{Q(referenced.Name)}' has no {expects.Type.Name} component, so it cannot be a {m.Name}; the field is left as it was");
            return;
        }
        // A setter can throw, and reflection wraps that exception in another. The inner one is
        // reported when there is one, since it holds the actual cause.
        try
        {
            m.Set(target, v);
        }
        catch (Exception ex)
        {
            Warn(path, $"'{m.Name}' could not be set: {(ex.InnerException ?? ex).Message}");
            World.CountException();
            return;
        }

        // Reached only after the value was set, so a refused value is never recorded. The value
        // recorded is the one after bounds were applied.
        if (m.CatalogueRef is { } catalogueRef)
            CatalogueRefs.Current.Record(file, path, catalogueRef, v);
    }

    // ---- values ----

    private bool TryRead(JsonElement e, TypeShape shape, string path, object? existing, out object? value)
    {
        // The result and the value are separate: true with null means that JSON null was accepted,
        // as for sprites, nullables and references, while false means the value was refused with a
        // warning.
        value = null;
        switch (shape.Kind)
        {
            case ValueKind.Integer:
                return TryReadInteger(e, shape, path, out value);
            case ValueKind.Float:
                if (TryReadNumber(e, path, "a number", out var d))
                {
                    // A number can fit a double and still not a float: 1e39 passes TryReadNumber
                    // but becomes infinity in this cast, so it is tested again.
                    var f = (float)d;
                    if (float.IsFinite(f))
                    {
                        value = f;
                        return true;
                    }

                    Warn(path, $"{Q(e.GetRawText())} is too large for a float");
                }

                return false;
            case ValueKind.Double:
                if (TryReadNumber(e, path, "a number", out var dd))
                {
                    value = dd;
                    return true;
                }

                return false;
            case ValueKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = e.GetBoolean();
                    return true;
                }

                WrongType(path, "true or false", e);
                return false;
            case ValueKind.String:
                // JSON null is not text, so it gets the type warning below and the field keeps its
                // value.
                if (e.ValueKind == JsonValueKind.String)
                {
                    var text = e.GetString()!;
                    if (!IsCleanText(text, path))
                        return false;
                    value = text;
                    return true;
                }

                WrongType(path, "a string", e);
                return false;
            case ValueKind.Enum:
                return TryReadEnum(e, shape.Type, path, out value);
            case ValueKind.Vector2:
                if (TryReadFloats(e, path, 2, 2, out var v2))
                {
                    value = new Vector2(v2[0], v2[1]);
                    return true;
                }

                return false;
            case ValueKind.Vector3:
                if (TryReadFloats(e, path, 3, 3, out var v3))
                {
                    value = new Vector3(v3[0], v3[1], v3[2]);
                    return true;
                }

                return false;
            case ValueKind.Vector4:
                if (TryReadFloats(e, path, 4, 4, out var v4))
                {
                    value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                    return true;
                }

                return false;
            case ValueKind.Quaternion:
                if (TryReadFloats(e, path, 3, 3, out var q))
                {
                    // Content writes rotations as three Euler angles, in the same form as an
                    // object's "rotation" field, so a list of four numbers is refused.
                    value = MathUtil.FromEuler(new Vector3(q[0], q[1], q[2]));
                    return true;
                }

                return false;
            case ValueKind.Color:
                return TryReadColor(e, path, out value);
            case ValueKind.Sprite:
                if (e.ValueKind == JsonValueKind.Null)
                    return true;
                // An empty string fails this test and falls through to the type warning; null is
                // the way to say there is no image.
                if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0)
                {
                    var image = e.GetString()!;
                    if (!IsCleanText(image, path))
                        return false;
                    // Backslashes are treated as slashes and ".." is compared with whole segments:
                    // "..\a.png" splits into ".." and "a.png" and is refused, while "a..b.png" is
                    // one segment and does not match.
                    if (image.Replace('\\', '/').Split('/').Contains("..") || image.StartsWith('/') || Path.IsPathFullyQualified(image))
                    {
                        Warn(path, $"image path '{Q(image)}' leaves the content folder; the field is skipped");
                        return false;
                    }

                    value = new Sprite(image);
                    return true;
                }

                WrongType(path, "an image path (a string) or null", e);
                return false;
            case ValueKind.Nullable:
                // Null leaves value null and succeeds; anything else is read as the underlying
                // type, with that type's own checks and warnings.
                if (e.ValueKind == JsonValueKind.Null)
                    return true;
                return TryRead(e, shape.Element!, path, null, out value);
            case ValueKind.List:
            case ValueKind.Array:
                return TryReadList(e, shape, path, out value);
            case ValueKind.Dictionary:
                return TryReadDictionary(e, shape, path, out value);
            case ValueKind.GameObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return TryReadReference(e, shape, path, out value);
            case ValueKind.Record:
                return TryReadRecord(e, shape, path, existing, out value);
            default:
                Warn(path, $"fields of type {TypeShape.Describe(shape.Type)} cannot be set from content");
                return false;
        }
    }

    /// <summary>
    /// False (with a warning) for text holding a NUL or another control character other than tab
    /// and line breaks: such a string cuts names and paths short wherever it goes.
    /// </summary>
    private bool IsCleanText(string text, string path)
    {
        // Stops at the first bad character, so a text gives at most one warning. The character is
        // named by its code, such as U+0007, because it could not be seen if quoted.
        foreach (var ch in text)
        {
            if (char.IsControl(ch) && ch is not ('\t' or '\n' or '\r'))
            {
                Warn(path, $"the text holds a control character (U+{(int)ch:X4}); the field is skipped");
                return false;
            }
        }

        return true;
    }

    private bool TryReadNumber(JsonElement e, string path, string expected, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            WrongType(path, expected, e);
            return false;
        }

        // Both tests are needed, because a number too large for a double, such as 1e400, may be
        // reported as a failure or returned as infinity.
        if (!e.TryGetDouble(out value) || !double.IsFinite(value))
        {
            Warn(path, $"{Q(e.GetRawText())} is out of range");
            return false;
        }

        return true;
    }

    private bool TryReadInteger(JsonElement e, TypeShape shape, string path, out object? value)
    {
        value = null;
        var name = TypeShape.Describe(shape.Type);
        if (e.ValueKind != JsonValueKind.Number)
        {
            WrongType(path, $"a whole number ({name})", e);
            return false;
        }

        // Decimal holds every 64-bit integer exactly, where a double would round the largest ones:
        // 18446744073709551615 keeps its last digit.
        if (!e.TryGetDecimal(out var d))
        {
            Warn(path, $"{Q(e.GetRawText())} is out of range for {name}");
            return false;
        }

        // The value is tested, not the way it is written: 5.0 equals its truncated self and is
        // accepted, 2.5 does not and is refused.
        if (d != decimal.Truncate(d))
        {
            Warn(path, $"expected a whole number ({name}), got {Q(e.GetRawText())}");
            return false;
        }

        // Must come before the conversion, which throws on overflow. With limits of 0 and 255, 300
        // stops here with a warning.
        if (d < shape.Min || d > shape.Max)
        {
            Warn(path, $"{Q(e.GetRawText())} is out of range for {name}");
            return false;
        }

        // Boxes the number as the member's exact type, since a boxed decimal could not be assigned
        // to an int or byte member.
        value = Convert.ChangeType(d, shape.Type, CultureInfo.InvariantCulture);
        return true;
    }

    private bool TryReadEnum(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Matches one name exactly, including case. Combined flags such as "Red, Blue" are not
            // a single name and go on to the next test.
            if (Enum.IsDefined(type, s))
            {
                value = Enum.Parse(type, s);
                return true;
            }

            // Enum.TryParse also accepts numbers written as text. The tests before it keep those
            // out, so a string has to consist of defined names.
            if (flags && s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && AllNamesDefined(type, s)
                && Enum.TryParse(type, s, ignoreCase: false, out var parsed))
            {
                value = parsed;
                return true;
            }

            Warn(path, $"'{Q(s)}' is not a {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
            return false;
        }

        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out var n))
            {
                var boxed = Enum.ToObject(type, n);
                // For a flags enum a combination has no name of its own: with 1 and 2 defined, 3
                // is not a defined value. Flags therefore accept the number as it is, and other
                // enums need a defined one.
                if (flags || Enum.IsDefined(type, boxed))
                {
                    value = boxed;
                    return true;
                }
            }

            Warn(path, $"{Q(e.GetRawText())} is not a {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
            return false;
        }

        WrongType(path, $"a {type.Name} name or number", e);
        return false;
    }

    private static bool AllNamesDefined(Type type, string s)
    {
        // Spaces around a name are ignored, and one unknown part makes the whole text fail, so no
        // flag is dropped unnoticed.
        foreach (var part in s.Split(','))
        {
            if (!Enum.IsDefined(type, part.Trim()))
                return false;
        }

        return true;
    }

    /// <summary>
    /// All or nothing: one bad entry fails the whole list. The array may then be partly filled, so
    /// callers use it only when the result is true.
    /// </summary>
    private bool TryReadFloats(JsonElement e, string path, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        var expected = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array)
        {
            WrongType(path, expected, e);
            return false;
        }

        var n = e.GetArrayLength();
        if (n < min || n > max)
        {
            Warn(path, $"expected {expected}, got {n}");
            return false;
        }

        values = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The warning path includes the entry's index, so a bad y in a position is reported at
            // position[1].
            var ip = Index(path, i);
            if (!TryReadNumber(item, ip, "a number", out var d))
                return false;
            var f = (float)d;
            if (!float.IsFinite(f))
            {
                Warn(ip, $"{Q(item.GetRawText())} is too large for a float");
                return false;
            }

            values[i++] = f;
        }

        return true;
    }

    private bool TryReadColor(JsonElement e, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (TryParseHex(s, out var c))
            {
                value = c;
                return true;
            }

            Warn(path, $"'{Q(s)}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1");
            return false;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            WrongType(path, "a colour (\"#RRGGBB\" or [r, g, b(, a)])", e);
            return false;
        }

        if (!TryReadFloats(e, path, 3, 4, out var f))
            return false;
        for (var i = 0; i < f.Length; i++)
        {
            // A channel out of range refuses the whole colour instead of being clamped, so [255,
            // 128, 0] gives a warning at index 0 and the field stays as it was.
            if (f[i] < 0f || f[i] > 1f)
            {
                Warn(Index(path, i), $"colour channels go from 0 to 1, got {f[i].ToString(CultureInfo.InvariantCulture)}");
                return false;
            }
        }

        // Three numbers give a fully opaque colour.
        value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    private static bool TryParseHex(string s, out Color color)
    {
        color = default;
        if (s.Length is not (7 or 9) || s[0] != '#')
            return false;
        Span<byte> b = stackalloc byte[4];
        // Alpha is preset to opaque; only the nine-character form overwrites it.
        b[3] = 255;
        // Takes two digits at a time after the '#': three pairs for length 7, four for length 9.
        // "#FF8000" gives 255, 128 and 0, with alpha left at 255.
        for (var i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(s.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b[i]))
                return false;
        }

        color = Color.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }

    private bool TryReadList(JsonElement e, TypeShape shape, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            WrongType(path, $"a list ({TypeShape.Describe(shape.Type)})", e);
            return false;
        }

        // A bad entry is left out (with its own warning) so the good ones still arrive.
        var good = new List<object?>(e.GetArrayLength());
        // Counts places in the file, while the result is packed. With three entries and the middle
        // one bad, the warning names [1] and the list holds two items.
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (TryRead(item, shape.Element!, Index(path, i), null, out var v))
                good.Add(v);
            i++;
        }

        // Built only now because an array needs its final length at creation: adding to one
        // throws, so arrays are filled by index and other lists by Add.
        var list = shape.NewList(good.Count);
        for (var k = 0; k < good.Count; k++)
        {
            if (list is Array)
                list[k] = good[k];
            else
                list.Add(good[k]);
        }

        value = list;
        return true;
    }

    private bool TryReadDictionary(JsonElement e, TypeShape shape, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            WrongType(path, $"an object ({TypeShape.Describe(shape.Type)})", e);
            return false;
        }

        var key = shape.Key!;
        // Settled once for the whole field, since a key of another type cannot be made from a JSON
        // property name.
        if (key.Kind is not (ValueKind.String or ValueKind.Enum or ValueKind.Integer))
        {
            Warn(path, $"fields of type {TypeShape.Describe(shape.Type)} cannot be set from content");
            return false;
        }

        // Starts from a new dictionary, so content replaces the entries set in code instead of
        // merging with them.
        var dict = (IDictionary)shape.Create!();
        foreach (var prop in e.EnumerateObject())
        {
            var p = Child(path, prop.Name);
            object k;
            if (key.Kind == ValueKind.String)
            {
                k = prop.Name;
            }
            else if (key.Kind == ValueKind.Enum)
            {
                if (!Enum.IsDefined(key.Type, prop.Name))
                {
                    Warn(p, $"'{Q(prop.Name)}' is not a {key.Type.Name}; expected one of {string.Join(", ", Enum.GetNames(key.Type))}");
                    continue;
                }

                k = Enum.Parse(key.Type, prop.Name);
            }
            else
            {
                // Only a leading sign is allowed beside the digits, so "-3" parses while "1.5" and
                // " 3" do not. The range test keeps the conversion below from overflowing.
                if (!decimal.TryParse(prop.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var d) || d < key.Min || d > key.Max)
                {
                    Warn(p, $"key '{Q(prop.Name)}' is not a whole number that fits {TypeShape.Describe(key.Type)}");
                    continue;
                }

                k = Convert.ChangeType(d, key.Type, CultureInfo.InvariantCulture);
            }

            // A bad value leaves out only its own key. Assigning by index lets a repeated key
            // replace the earlier entry, where Add would throw.
            if (TryRead(prop.Value, shape.Element!, p, null, out var v))
                dict[k] = v;
        }

        value = dict;
        return true;
    }

    private bool TryReadRecord(JsonElement e, TypeShape shape, string path, object? existing, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            WrongType(path, $"an object ({TypeShape.Describe(shape.Type)})", e);
            return false;
        }

        // The current record is reused if there is one, which keeps the defaults set in code. List
        // items, dictionary values and nullables pass no current value and so start from a new
        // record.
        var target = existing ?? shape.Create?.Invoke();
        if (target is null)
        {
            Warn(path, $"{TypeShape.Describe(shape.Type)} has no parameterless constructor, so content cannot make one");
            return false;
        }

        // Problems inside the record are warned about member by member and do not fail it. The
        // caller still has to store the result: for a struct, the changes are in a boxed copy.
        BindRecord(target, shape, e, path);
        value = target;
        return true;
    }

    private bool TryReadReference(JsonElement e, TypeShape shape, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
            return true;

        const string Expected = "a reference: {\"$template\": \"Path/To\"}, {\"$ref\": \"Child/Name\"} or null";
        if (e.ValueKind != JsonValueKind.Object)
        {
            WrongType(path, Expected, e);
            return false;
        }

        var hasTemplate = e.TryGetProperty("$template", out var templateValue);
        var hasRef = e.TryGetProperty("$ref", out var refValue);
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Name is not ("$template" or "$ref"))
                Warn(Child(path, prop.Name), $"a reference holds only \"$template\" or \"$ref\", not '{Q(prop.Name)}'");
        }

        // Equal means both keys or neither. Exactly one is required, as otherwise it is unclear
        // which target is meant.
        if (hasTemplate == hasRef)
        {
            Warn(path, "expected " + Expected);
            return false;
        }

        GameObject? target;
        string where;
        if (hasTemplate)
        {
            if (templateValue.ValueKind != JsonValueKind.String)
            {
                WrongType(Child(path, "$template"), "a template path", templateValue);
                return false;
            }

            var templatePath = templateValue.GetString()!;
            // May lead back to a template that is still being read. Its root was published before
            // binding began, so a circular reference can be resolved without reading the file
            // again.
            target = Content.LoadReferenced(templatePath, out var problem);
            if (target is null)
            {
                Warn(path, problem ?? $"no template '{Q(templatePath)}'");
                return false;
            }

            where = $"template '{Q(templatePath)}'";
        }
        else
        {
            if (refValue.ValueKind != JsonValueKind.String)
            {
                WrongType(Child(path, "$ref"), "an object path such as \"Child/Name\" (\"\" for the root)", refValue);
                return false;
            }

            var refPath = refValue.GetString()!;
            // An empty path means the root. Other paths are searched from the root, not from the
            // object holding the field, so the same "$ref" means the same object anywhere in the
            // template.
            target = refPath.Length == 0 ? root : root.Transform.Find(refPath)?.GameObject;
            if (target is null)
            {
                Warn(path, $"no object '{Q(refPath)}' in this template");
                return false;
            }

            where = refPath.Length == 0 ? "the template's root" : $"object '{Q(refPath)}'";
        }

        switch (shape.Kind)
        {
            case ValueKind.GameObjectRef:
                value = target;
                return true;
            case ValueKind.TransformRef:
                value = target.Transform;
                return true;
        }

        // Only component references get this far. The first live component of the wanted type or a
        // type derived from it is taken, so with two matches the earlier one in the list wins.
        foreach (var c in target.Components)
        {
            if (!c.IsDestroyed && shape.Type.IsInstanceOfType(c))
            {
                value = c;
                return true;
            }
        }

        Warn(path, $"{where} has no {shape.Type.Name} component");
        return false;
    }

    // ---- messages ----

    private void Warn(string path, string message) => Log.Warning($"{file}: {path}: {message}");

    /// <summary>
    /// Uses the same test as the component search in TryReadReference: destroyed components do not
    /// count, derived types do.
    /// </summary>
    private static bool HasComponent(GameObject go, Type type)
    {
        foreach (var c in go.Components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
                return true;
        }

        return false;
    }

    /// <summary>A value from the file as a warning quotes it: its first 200 characters.</summary>
    private static string Q(string s) => LogText.Clip(s);

    private void WrongType(string path, string expected, JsonElement got) => Warn(path, $"expected {expected}, got {DescribeJson(got)}");

    private static string DescribeJson(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                // A short string is quoted in full to help find it; one over 40 characters is only
                // called a string, so the message stays readable.
                return s.Length <= 40 ? $"the string \"{s}\"" : "a string";
            case JsonValueKind.Number:
                return "the number " + Q(e.GetRawText());
            case JsonValueKind.True:
            case JsonValueKind.False:
                return e.GetRawText();
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.Array:
                return "a list";
            default:
                return "an object";
        }
    }

    /// <summary>
    /// Callers come here after an exact lookup has failed, so a match differs only in case:
    /// "Position" suggests 'position', but "positon" suggests nothing. The text starts with a space
    /// so that it can be appended directly.
    /// </summary>
    private static string Hint(string name, IEnumerable<string> known)
    {
        foreach (var k in known)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
                return $" (did you mean '{k}'?)";
        }

        return "";
    }

    /// <summary>
    /// Names made of letters, digits, '_' and '$' that do not start with a digit are joined with a
    /// dot; others are quoted in brackets. From "$", "speed" gives $.speed and "max-hp" gives
    /// $['max-hp'].
    /// </summary>
    private static string Child(string path, string name)
    {
        var plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] is '_' or '$');
        foreach (var ch in name)
        {
            if (!char.IsLetterOrDigit(ch) && ch is not ('_' or '$'))
            {
                plain = false;
                break;
            }
        }

        // Shortened only after the check above, so the choice between dot and brackets rests on
        // the whole name.
        name = Q(name);
        return plain ? path + "." + name : path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";
    }

    private static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Carries what binding needs from the first phase to the second. Element is a view into the
    /// caller's parsed document, so that document must not be disposed before Read returns.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, ComponentPlan Plan, JsonElement Element, string Path, string TypeKey);
}
