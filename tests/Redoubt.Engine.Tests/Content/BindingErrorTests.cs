/*
 * Feeds broken JSON templates to the content loader and checks that a mistake costs a warning and
 * the faulty entry, while the rest of the template still loads. Each test writes its files into a
 * TempContent folder, opens a Harness on that folder, loads a template by its name without
 * ".json", and then looks at both the loaded object and the captured log. Warnings picks out the
 * log lines to count, while Read and AssertSameValue compare a field with the same field of a
 * newly constructed Turret. Warning counts are exact, so a mistake reported twice fails as surely
 * as one not reported.
 */
using System.Collections;
using System.Reflection;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Templates;

public class BindingErrorTests
{
    /// <summary>
    /// Keeps the order of logging, which lets a test address warnings by index. Lines of other
    /// levels are left out, so an empty result speaks for warnings alone.
    /// </summary>
    private static List<string> Warnings(Harness h)
    {
        var list = new List<string>();
        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level == LogLevel.Warning)
                list.Add(message);
        }

        return list;
    }

    /// <summary>Reads a member path such as "stats.damage".</summary>
    private static object? Read(object target, string path)
    {
        // Walks one segment at a time: "stats.damage" first fetches the stats object from the
        // target, then damage from that object. The last value may be null, but a null earlier in
        // the path throws and fails the test.
        object? v = target;
        foreach (var part in path.Split('.'))
        {
            var t = v!.GetType();
            // The lookup is case-sensitive and sees public instance fields; a name that is no such
            // field is tried as a public property. A name that is neither throws, so a misspelt
            // member in a test row cannot pass unnoticed.
            var f = t.GetField(part, BindingFlags.Instance | BindingFlags.Public);
            v = f is not null ? f.GetValue(v) : t.GetProperty(part)!.GetValue(v);
        }

        return v;
    }

    private static void AssertSameValue(object? expected, object? actual)
    {
        // Collections are compared entry by entry and in order. A string is also enumerable, as a
        // run of characters, so it is excluded here and compared whole. A null expected value
        // takes the else branch and matches only null.
        if (expected is IEnumerable e && expected is not string)
            Assert.Equal(e.Cast<object>(), ((IEnumerable)actual!).Cast<object>());
        else
            Assert.Equal(expected, actual);
    }

    // Each bad value sits between two good ones: the warning names the file and the JSON path,
    // the bad field keeps its default, and the fields around it still load.
    [Theory]
    [InlineData("\"levle\": 2", "$.components[0].levle", "Turret has no field 'levle'", null)]
    [InlineData("\"Level\": 2", "$.components[0].Level", "did you mean 'level'?", null)]
    [InlineData("\"secret\": 1", "$.components[0].secret", "Turret has no field 'secret'", "Secret")]
    [InlineData("\"Secret\": 1", "$.components[0].Secret", "Turret has no field 'Secret'", "Secret")]
    [InlineData("\"level\": \"two\"", "$.components[0].level", "expected a whole number (int), got the string \"two\"", "level")]
    [InlineData("\"level\": 2.5", "$.components[0].level", "expected a whole number (int), got 2.5", "level")]
    [InlineData("\"level\": 3000000000", "$.components[0].level", "out of range for int", "level")]
    [InlineData("\"grade\": -1", "$.components[0].grade", "out of range for Byte", "grade")]
    [InlineData("\"speed\": true", "$.components[0].speed", "expected a number, got true", "speed")]
    [InlineData("\"speed\": 1e300", "$.components[0].speed", "too large for a float", "speed")]
    [InlineData("\"label\": null", "$.components[0].label", "expected a string, got null", "label")]
    [InlineData("\"armed\": \"yes\"", "$.components[0].armed", "expected true or false", "armed")]
    [InlineData("\"kind\": \"Laser\"", "$.components[0].kind", "'Laser' is not a TurretKind; expected one of Cannon, Beam, Mortar", "kind")]
    [InlineData("\"kind\": 7", "$.components[0].kind", "7 is not a TurretKind", "kind")]
    [InlineData("\"kind\": \"beam\"", "$.components[0].kind", "'beam' is not a TurretKind", "kind")]
    [InlineData("\"offset\": [1, 2]", "$.components[0].offset", "expected a list of 3 numbers, got 2", "offset")]
    [InlineData("\"offset\": [1, \"x\", 3]", "$.components[0].offset[1]", "expected a number", "offset")]
    [InlineData("\"aim\": [0, 0, 0, 1]", "$.components[0].aim", "expected a list of 3 numbers, got 4", "aim")]
    [InlineData("\"tint\": \"#12345\"", "$.components[0].tint", "'#12345' is not a colour", "tint")]
    [InlineData("\"tint\": [1, 0, 2]", "$.components[0].tint[2]", "colour channels go from 0 to 1, got 2", "tint")]
    [InlineData("\"icon\": 5", "$.components[0].icon", "expected an image path", "icon")]
    [InlineData("\"ids\": 5", "$.components[0].ids", "expected a list (List<int>), got the number 5", "ids")]
    [InlineData("\"stats\": [1]", "$.components[0].stats", "expected an object (TurretStats), got a list", "stats.damage")]
    [InlineData("\"stats\": { \"damage\": \"x\" }", "$.components[0].stats.damage", "expected a whole number (int)", "stats.damage")]
    [InlineData("\"stats\": { \"dmg\": 1 }", "$.components[0].stats.dmg", "TurretStats has no field 'dmg'", "stats.damage")]
    [InlineData("\"stats\": null", "$.components[0].stats", "expected an object (TurretStats), got null", "stats.damage")]
    [InlineData("\"levels\": [ { \"cooldowns\": [1, \"x\"] } ]", "$.components[0].levels[0].cooldowns[1]", "expected a number", null)]
    [InlineData("\"upgrade\": { \"cost\": \"free\" }", "$.components[0].upgrade.cost", "expected a whole number (int)", null)]
    [InlineData("\"costs\": { \"gold\": \"lots\" }", "$.components[0].costs.gold", "expected a whole number (int)", null)]
    [InlineData("\"onFire\": 1", "$.components[0].onFire", "fields of type Action cannot be set from content", "onFire")]
    [InlineData("\"muzzle\": \"Barrel\"", "$.components[0].muzzle", "expected a reference", "muzzle")]
    [InlineData("\"muzzle\": { \"$ref\": \"Nope\" }", "$.components[0].muzzle", "no object 'Nope' in this template", "muzzle")]
    [InlineData("\"muzzle\": { \"$ref\": \"\", \"$template\": \"Shot\" }", "$.components[0].muzzle", "expected a reference", "muzzle")]
    [InlineData("\"shot\": { \"$ref\": \"\" }", "$.components[0].shot", "the template's root has no Shot component", "shot")]
    [InlineData("\"shot\": { \"$template\": \"Missing/Shot\" }", "$.components[0].shot", "no template 'Missing/Shot'", "shot")]
    [InlineData("\"shot\": { \"$template\": \"Plain\" }", "$.components[0].shot", "template 'Plain' has no Shot component", "shot")]
    [InlineData("\"shot\": { \"$template\": \"../Outside\" }", "$.components[0].shot", "climbs out with \"..\"", "shot")]
    [InlineData("\"shot\": { \"$template\": \"/etc/Outside\" }", "$.components[0].shot", "is absolute", "shot")]
    [InlineData("\"parts\": [ { \"$ref\": \"Nope\" } ]", "$.components[0].parts[0]", "no object 'Nope' in this template", "parts")]
    [InlineData("\"enabled\": 0", "$.components[0].enabled", "expected true or false", null)]
    public void A_bad_field_is_one_warning_with_file_and_path_and_keeps_its_default(string field, string path, string fragment, string? member)
    {
        using var content = new TempContent();
        // Gives the row that refers to "Plain" a template that exists but holds no Shot, so it
        // reaches the missing-component message and not the missing-template one.
        content.Write("Plain.json", "{ \"components\": [ { \"type\": \"Turret\" } ] }");
        // The Barrel child matters to the muzzle rows: "muzzle": "Barrel" names an object that is
        // present, so it is refused for being a bare string, while "Nope" is refused because no
        // such object exists.
        content.Write("Bad.json", "{ \"children\": [ { \"name\": \"Barrel\" } ], \"components\": [ { \"type\": \"Turret\", \"serial\": 5, " + field + ", \"weight\": 2 } ] }");
        // Declared after the content folder, so it is disposed first, while the folder is still
        // there.
        using var h = new Harness(contentRoot: content.Root);

        var t = Content.Load<Turret>("Bad");

        var warning = Assert.Single(Warnings(h));
        // The closing ": " pins the end of the path. A warning at tint[2] would not satisfy a row
        // that expects tint, so a bad channel has to be reported at its own index and a bad colour
        // string at the field.
        Assert.StartsWith("Bad.json: " + path + ": ", warning);
        Assert.Contains(fragment, warning);
        Assert.NotNull(t);
        // Weight follows the bad field in the JSON and serial precedes it, so together they show
        // that loading neither stopped at the error nor undid what it had already set.
        Assert.Equal(2.0, t.weight);
        // Rows without a member to compare, such as the misspelt "levle", pass null. The others
        // take the expected value from Turret itself, so changing a default there needs no edit
        // here. The "stats": null row reads stats.damage, which also requires that the loaded
        // turret still has a stats object.
        if (member is not null)
            AssertSameValue(Read(new Turret(), member), Read(t, member));
        Assert.Equal(5L, t.serial);
    }

    /// <summary>
    /// Counterpart of the "stats": null row above: there null is refused with a warning and the
    /// default stays, while upgrade accepts it.
    /// </summary>
    [Fact]
    public void Null_empties_a_record_only_where_the_code_declares_it_may_be_missing()
    {
        using var content = new TempContent();
        content.Write("Step.json", "{ \"components\": [ { \"type\": \"Turret\", \"upgrade\": null, \"weight\": 2 } ] }");
        using var h = new Harness(contentRoot: content.Root);

        var t = Content.Load<Turret>("Step");

        // Tells an accepted null from a refused one, since a refusal would have logged a warning.
        Assert.Empty(Warnings(h));
        Assert.NotNull(t);
        Assert.Null(t.upgrade);
        Assert.Equal(2.0, t.weight);
    }

    // Problems with the object tree itself rather than a component's fields.
    [Theory]
    [InlineData("{ \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "$.components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"components\": [ { \"type\": \"Twin\" } ] }", "$.components[0].type", "ambiguous (Redoubt.Engine.Tests.Templates.Left.Twin, Redoubt.Engine.Tests.Templates.Right.Twin)")]
    [InlineData("{ \"components\": [ { \"type\": \"Transform\" } ] }", "$.components[0].type", "'Transform' is not a component")]
    [InlineData("{ \"components\": [ { \"level\": 1 } ] }", "$.components[0]", "a component needs \"type\"")]
    [InlineData("{ \"components\": [ { \"type\": 4 } ] }", "$.components[0].type", "expected a component class name")]
    [InlineData("{ \"components\": [ 4 ] }", "$.components[0]", "expected a component object, got the number 4")]
    [InlineData("{ \"components\": { \"type\": \"Turret\" } }", "$.components", "expected a list of components, got an object")]
    [InlineData("{ \"children\": [ 3 ] }", "$.children[0]", "expected a child object, got the number 3")]
    [InlineData("{ \"children\": [ { \"name\": \"A\", \"children\": [ { \"layer\": 40 } ] } ] }", "$.children[0].children[0].layer", "layer 40 is not a whole number from 0 to 31")]
    [InlineData("{ \"position\": \"up\" }", "$.position", "expected a list of 3 numbers, got the string \"up\"")]
    [InlineData("{ \"scale\": [1, 1] }", "$.scale", "expected a list of 3 numbers, got 2")]
    [InlineData("{ \"active\": 1 }", "$.active", "expected true or false")]
    [InlineData("{ \"colour\": 1 }", "$.colour", "unknown object field 'colour'")]
    [InlineData("{ \"Name\": \"x\" }", "$.Name", "did you mean 'name'?")]
    [InlineData("{ \"name\": \"a\", \"name\": \"b\" }", "$.name", "given twice")]
    [InlineData("{ \"my field\": 1 }", "$['my field']", "unknown object field")]
    public void A_bad_object_entry_is_one_warning_with_file_and_path(string json, string path, string fragment)
    {
        using var content = new TempContent();
        content.Write("Bad.json", json);
        using var h = new Harness(contentRoot: content.Root);

        // Loads the root object and not a component, because many of these templates end up with
        // no usable component to ask for.
        var root = Content.Load("Bad");

        // Even when the only component or child in the file is rejected, the load still yields a
        // root object.
        Assert.NotNull(root);
        var warning = Assert.Single(Warnings(h));
        // Paths count from the root of the file and nest with the children, as in
        // $.children[0].children[0].layer. A key with a space is written in brackets and quotes:
        // $['my field'].
        Assert.StartsWith("Bad.json: " + path + ": ", warning);
        // For the Twin row the fragment holds both full names, Left before Right, so their order
        // in the message is checked too.
        Assert.Contains(fragment, warning);
    }

    /// <summary>
    /// A list closes up around an entry it cannot read, unlike a vector: one bad number in offset
    /// leaves that whole field at its default.
    /// </summary>
    [Fact]
    public void A_bad_list_entry_is_left_out_and_the_good_ones_arrive_in_order()
    {
        using var content = new TempContent();
        // From ids, "x" and 4.5 drop out and 1, 3, 5 remain; from slots, null drops out and 7, 9
        // remain.
        content.Write("Bad.json", "{ \"components\": [ { \"type\": \"Turret\", \"ids\": [1, \"x\", 3, 4.5, 5], \"slots\": [7, null, 9] } ] }");
        using var h = new Harness(contentRoot: content.Root);

        var t = Content.Load<Turret>("Bad")!;

        Assert.Equal(new[] { 1, 3, 5 }, t.ids);
        Assert.Equal(new[] { 7, 9 }, t.slots);
        var w = Warnings(h);
        // One warning for each dropped entry, in file order. The index in the path is the position
        // in the JSON, not in the resulting list: 4.5 is reported as ids[3] although only 1 and 3
        // were kept before it.
        Assert.Equal(3, w.Count);
        Assert.StartsWith("Bad.json: $.components[0].ids[1]: ", w[0]);
        Assert.StartsWith("Bad.json: $.components[0].ids[3]: ", w[1]);
        Assert.StartsWith("Bad.json: $.components[0].slots[1]: ", w[2]);
    }

    [Fact]
    public void An_unknown_component_is_skipped_and_the_others_still_load()
    {
        using var content = new TempContent();
        // The unknown component carries a field of its own, "x", which must not bring a second
        // warning: with no type found, there is nothing to check its fields against.
        content.Write("Bad.json", "{ \"components\": [ { \"type\": \"Nope\", \"x\": 1 }, { \"type\": \"Turret\", \"level\": 4 } ] }");
        using var h = new Harness(contentRoot: content.Root);

        var root = Content.Load("Bad")!;

        // The rejected entry leaves no placeholder among the components.
        Assert.Single(root.Components);
        Assert.Equal(4, root.GetComponent<Turret>()!.level);
        Assert.Single(Warnings(h));
    }

    /// <summary>
    /// The short name is enough for Turret because it is unambiguous; Twin, declared in two
    /// namespaces, is refused by its short name in the theory above.
    /// </summary>
    [Theory]
    [InlineData("Turret")]
    [InlineData("Redoubt.Engine.Tests.Templates.Turret")]
    public void Component_types_are_found_by_simple_or_full_name(string name)
    {
        using var content = new TempContent();
        content.Write("T.json", "{ \"components\": [ { \"type\": \"" + name + "\", \"level\": 2 } ] }");
        using var h = new Harness(contentRoot: content.Root);

        Assert.Equal(2, Content.Load<Turret>("T")!.level);
        // Neither spelling may draw a complaint, so the full name is as acceptable as the short
        // one.
        Assert.Empty(Warnings(h));
    }
}
