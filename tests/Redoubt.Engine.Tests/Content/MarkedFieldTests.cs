/*
 * Checks how content loading treats the CatalogueRef and RuntimeState markings on Loadout and
 * LoadoutSlot. An id read from JSON is tested at once if its catalogue is already defined;
 * otherwise it stays pending until CatalogueRefs.Define supplies the test. A run-time field set in
 * JSON is ignored with a warning. Tests write L.json, open a Harness, load and define in the order
 * under test, then compare the warnings.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Templates;

/// <summary>Fields marked as run-time state are refused from content; catalogue ids are checked once their catalogue loads.</summary>
public sealed class MarkedFieldTests : IDisposable
{
    /// <summary>
    /// Holds four ids: main 3, spares 1 and 9, and slot.id 2. Against a catalogue that knows only 1
    /// and 2, the ids 3 and 9 are left dangling.
    /// </summary>
    private const string Template = """
        { "components": [ { "type": "Loadout", "main": 3, "spares": [ 1, 9 ], "slot": { "id": 2 } } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it after the test's harness has closed.
    /// </summary>
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    private static List<string> Warnings(Harness h) =>
        h.LogCapture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    private static readonly string[] Dangling =
    {
        "L.json: $.components[0].main: no entry with id 3 in the catalogue Gear",
        "L.json: $.components[0].spares[1]: no entry with id 9 in the catalogue Gear",
    };

    [Fact]
    public void Ids_read_before_their_catalogue_loads_are_checked_once_when_it_does()
    {
        content.Write("L.json", Template);
        using var h = new Harness(contentRoot: content.Root);

        Assert.NotNull(Engine.Content.Load<Loadout>("L"));
        Assert.Empty(Warnings(h));
        Assert.Equal(4, h.Engine.CatalogueRefs.PendingCount);

        CatalogueRefs.Define("Gear", id => id is 1 or 2);
        CatalogueRefs.Define("Gear", id => id is 1 or 2); // loading it again reports nothing new

        Assert.Equal(Dangling, Warnings(h));
        Assert.Equal(0, h.Engine.CatalogueRefs.PendingCount);
    }

    [Fact]
    public void Ids_read_after_their_catalogue_loaded_are_checked_as_they_are_read()
    {
        content.Write("L.json", Template);
        using var h = new Harness(contentRoot: content.Root);
        CatalogueRefs.Define("Gear", id => id is 1 or 2);

        Engine.Content.Load<Loadout>("L");

        Assert.Equal(Dangling, Warnings(h));
        Assert.Equal(0, h.Engine.CatalogueRefs.PendingCount);
    }

    [Fact]
    public void An_id_below_the_none_mark_is_not_looked_up()
    {
        content.Write("L.json", """{ "components": [ { "type": "Loadout", "main": -1 } ] }""");
        using var h = new Harness(contentRoot: content.Root);
        // This catalogue knows no id at all, so silence shows that -1, being below NoneBelow = 0,
        // was not looked up. The slot is absent from the JSON, so its default id is not checked
        // either.
        CatalogueRefs.Define("Gear", static _ => false);

        Assert.Equal(-1, Engine.Content.Load<Loadout>("L")!.main);
        Assert.Empty(Warnings(h));
    }

    [Fact]
    public void Run_time_fields_set_by_content_are_warned_where_they_stand_and_keep_their_defaults()
    {
        // Both run-time values differ from the defaults 0.5 and 7, so an overwrite would show.
        // Gear is not defined here, so slot.id adds no warning of its own.
        content.Write("L.json", """{ "components": [ { "type": "Loadout", "worn": 0, "slot": { "id": 1, "uses": 99 } } ] }""");
        using var h = new Harness(contentRoot: content.Root);

        var l = Engine.Content.Load<Loadout>("L")!;

        Assert.Equal(0.5f, l.worn);
        Assert.Equal(7, l.slot.uses);
        Assert.Equal(1, l.slot.id); // the designer field beside it still arrives
        Assert.Equal(
            new[]
            {
                "L.json: $.components[0].worn: 'worn' is run-time state that the game sets while it plays; content cannot set it, so it is ignored",
                "L.json: $.components[0].slot.uses: 'uses' is run-time state that the game sets while it plays; content cannot set it, so it is ignored",
            },
            Warnings(h));
    }

    [Fact]
    public void Run_time_fields_still_travel_with_a_copy()
    {
        using var h = new Harness();
        var original = new GameObject("o").AddComponent<Loadout>();
        // RuntimeState bars content only; Instantiate copies these fields too, so values other
        // than the defaults must arrive.
        original.worn = 0.9f;
        original.slot.uses = 3;

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<Loadout>()!;

        Assert.Equal(0.9f, copy.worn);
        Assert.Equal(3, copy.slot.uses);
    }

    [Fact]
    public void A_new_harness_forgets_the_catalogues_and_the_ids_read()
    {
        content.Write("L.json", Template);
        using (var h = new Harness(contentRoot: content.Root))
        {
            Engine.Content.Load<Loadout>("L");
            CatalogueRefs.Define("Gear", static _ => true);
        }

        // Define is called statically, so what it registered under the first harness must not
        // carry over into this one.
        using var next = new Harness();
        Assert.False(next.Engine.CatalogueRefs.IsDefined("Gear"));
        Assert.Equal(0, next.Engine.CatalogueRefs.PendingCount);
    }
}
