/*
 * Checks how the content loader treats values that have the right type but break a limit declared
 * on the field or built into the loader. Launcher carries the declared limits, and the tests load
 * it from small JSON templates in a temporary folder, then compare its fields and the captured
 * log. Numbers out of range are clamped to the nearer end, while a label or projectile that is
 * refused stays at its default. The last test covers the limits on an object's own position, scale
 * and name.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Templates;

/// <summary>A component whose designer numbers are held to ranges, and whose projectile must be one.</summary>
public class Launcher : Component
{
    /// <summary>
    /// Both ends are allowed values. The default of 1 is neither of them, so a clamped 0 or 100
    /// cannot be mistaken for a field that was left alone.
    /// </summary>
    [Bounds(0, 100)]
    public int count = 1;

    [Bounds(0, 60)]
    public float interval = 1f;

    /// <summary>
    /// On a list the range applies to each entry, and a clamped entry keeps its place: [5, -7, 3]
    /// loads as 5, 0, 3.
    /// </summary>
    [Bounds(0, 1000)]
    public List<int> costs = new();

    /// <summary>
    /// Each axis is clamped by itself: [0, 2147483648, 1] loads as 0, 10, 1.
    /// </summary>
    [Bounds(-10, 10)]
    public Vector3 offset;

    /// <summary>
    /// An object without a Shot is refused with a warning, and the field stays null.
    /// </summary>
    [ExpectsComponent(typeof(Shot))]
    public GameObject? projectile;

    /// <summary>
    /// Has no attribute, yet U+0000 and U+0007 are refused in it, while tab and newline are
    /// accepted.
    /// </summary>
    public string label = "";

    public float free;
}

public class BoundedFieldTests
{
    // Each bad value sits between two good ones: one warning with file and path, the value
    // repaired (clamped, or the field left at its default), the fields around it still load.
    [Theory]
    [InlineData("\"count\": 2147483647", "$.components[0].count", "2147483647 is outside 0 to 100; 100 is used", "count", 100)]
    [InlineData("\"count\": -2147483648", "$.components[0].count", "is outside 0 to 100; 0 is used", "count", 0)]
    [InlineData("\"interval\": -1e9", "$.components[0].interval", "is outside 0 to 60; 0 is used", "interval", 0f)]
    [InlineData("\"interval\": 1e30", "$.components[0].interval", "is outside 0 to 60; 60 is used", "interval", 60f)]
    [InlineData("\"costs\": [5, -7, 3]", "$.components[0].costs[1]", "-7 is outside 0 to 1000; 0 is used", "costs", "5,0,3")]
    [InlineData("\"offset\": [0, 2147483648, 1]", "$.components[0].offset[1]", "is outside -10 to 10; 10 is used", "offset", "0,10,1")]
    [InlineData("\"projectile\": { \"$ref\": \"\" }", "$.components[0].projectile", "has no Shot component, so it cannot be a projectile", "projectile", null)]
    [InlineData("\"label\": \"a\\u0000b\"", "$.components[0].label", "control character (U+0000)", "label", "")]
    [InlineData("\"label\": \"bell\\u0007\"", "$.components[0].label", "control character (U+0007)", "label", "")]
    public void A_value_out_of_bounds_is_one_warning_and_is_repaired(string field, string path, string fragment, string member, object? expected)
    {
        using var content = new TempContent();
        // The leading "count": 3 is left out when count is itself under test, so that the key does
        // not appear twice in one object.
        content.Write("Bad.json", "{ \"components\": [ { \"type\": \"Launcher\", " + (field.StartsWith("\"count\"", StringComparison.Ordinal) ? "" : "\"count\": 3, ") + field + ", \"free\": 2 } ] }");
        using var h = new Harness(contentRoot: content.Root);

        var t = Content.Load<Launcher>("Bad")!;

        var warning = Assert.Single(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Bad.json: " + path + ": ", warning.Message);
        Assert.Contains(fragment, warning.Message);
        Assert.Equal(2f, t.free);
        if (member != "count")
            Assert.Equal(3, t.count);
        // Attribute arguments must be constants, so lists and vectors are compared as joined text
        // such as "5,0,3". The last arm stands for label.
        object? actual = member switch
        {
            "count" => t.count,
            "interval" => t.interval,
            "costs" => string.Join(",", t.costs),
            "offset" => $"{t.offset.X},{t.offset.Y},{t.offset.Z}",
            "projectile" => t.projectile,
            _ => t.label,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Numbers_within_bounds_and_a_real_projectile_load_without_a_word()
    {
        using var content = new TempContent();
        content.Write("Shot.json", "{ \"components\": [ { \"type\": \"Shot\" } ] }");
        // The numbers sit on the ends of their ranges, which shows that the limits are inclusive.
        content.Write("Good.json", "{ \"components\": [ { \"type\": \"Launcher\", \"count\": 100, \"interval\": 0, \"costs\": [0, 1000], \"offset\": [-10, 10, 0], \"projectile\": { \"$template\": \"Shot\" }, \"label\": \"tab\\tand\\nline\" } ] }");
        using var h = new Harness(contentRoot: content.Root);

        var t = Content.Load<Launcher>("Good")!;

        // Stricter than counting warnings: a line at any level other than Info fails the test.
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(100, t.count);
        Assert.NotNull(t.projectile);
        Assert.Equal("tab\tand\nline", t.label);
    }

    [Theory]
    [InlineData("{ \"position\": [0, 2147483648, 0] }", "$.position[1]", "is outside -100000 to 100000")]
    [InlineData("{ \"scale\": [50000, 50000, 1] }", "$.scale[0]", "is outside -10000 to 10000")]
    [InlineData("{ \"name\": \"a\\u0000b\" }", "$.name", "control character")]
    public void An_object_placed_or_sized_beyond_any_scene_is_pulled_back_with_a_warning(string json, string path, string fragment)
    {
        using var content = new TempContent();
        content.Write("Far.json", json);
        using var h = new Harness(contentRoot: content.Root);

        var root = Content.Load("Far")!;

        // Takes the first warning without demanding that it be the only one, because the scale row
        // has two axes out of range; the first must name axis 0.
        var warning = h.LogCapture.Lines.First(l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Far.json: " + path + ": ", warning.Message);
        Assert.Contains(fragment, warning.Message);
        // The length limit leaves room for three axes at their maximum: 100000 on each gives about
        // 173205, below 200000.
        Assert.True(root.Transform.LocalPosition.Length() <= 200_000f && root.Transform.LocalScale.X <= 10_000f);
    }
}
