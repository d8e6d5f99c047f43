/*
 * Writes small content files into a temporary folder, loads them through a harness rooted there,
 * and checks how fields that belong to run-time state are treated. Such a field must log a warning
 * with its file and JSON path and keep its default, while designer fields beside it still load.
 * One test covers a component of a template, the other a record inside a catalogue list.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Templates;

/// <summary>Content sets designer fields only: a template that sets run-time state is told so, and the value is ignored.</summary>
public sealed class RuntimeStateContentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case has its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("redoubt-probe");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("isPreview", "true")]
    [InlineData("constructRemained", "0")]
    [InlineData("aimed", "true")]
    [InlineData("lastStunnedTime", "99")]
    [InlineData("attackTarget", "{ \"$ref\": \"\" }")]
    public void A_probe_template_that_sets_a_run_time_field_is_warned_with_file_and_path_and_keeps_the_default(string field, string json)
    {
        GC.KeepAlive(typeof(UnitTower).Assembly);
        Directory.CreateDirectory(Path.Combine(root.FullName, "Towers"));
        // With two dollar signs only doubled braces are filled in. The value goes in unquoted, so
        // "true" arrives as a JSON boolean and the $ref case as an object.
        File.WriteAllText(
            Path.Combine(root.FullName, "Towers", "Probe.json"),
            $$"""{ "name": "Probe", "components": [ { "type": "UnitTower", "unitName": "Probe", "{{field}}": {{json}} } ] }""");
        using var h = new Harness(contentRoot: root.FullName);
        var fresh = new UnitTower(); // the field defaults, before any life runs

        var probe = Engine.Content.Load<UnitTower>("Towers/Probe");

        Assert.NotNull(probe);
        Assert.Equal("Probe", probe!.unitName); // the designer fields around it still arrive
        Assert.True(
            h.LogCapture.Contains($"Towers/Probe.json: $.components[0].{field}: '{field}' is run-time state", LogLevel.Warning),
            string.Join("\n", h.LogCapture.Lines));
        // Compares with a fresh instance, so the test need not repeat the defaults.
        Assert.Equal(typeof(UnitTower).GetField(field)!.GetValue(fresh), typeof(UnitTower).GetField(field)!.GetValue(probe));
    }

    [Fact]
    public void A_run_time_field_inside_a_catalogue_record_is_warned_at_its_place_in_the_list()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "DB"));
        File.WriteAllText(
            Path.Combine(root.FullName, "DB", "EffectDB.json"),
            """{ "name": "EffectDB", "components": [ { "type": "EffectDB", "effectList": [ { "prefabID": 0 }, { "prefabID": 1, "duration": 4, "durationRemain": 0 } ] } ] }""");
        using var h = new Harness(contentRoot: root.FullName);

        var list = EffectDB.GetList();

        Assert.Equal(4f, list[1].duration);
        Assert.Equal(new Effect().durationRemain, list[1].durationRemain);
        Assert.True(h.LogCapture.Contains("DB/EffectDB.json: $.components[0].effectList[1].durationRemain: 'durationRemain' is run-time state", LogLevel.Warning));
        // Exactly one warning shows that prefabID and duration, as designer fields, raise none.
        Assert.Equal(1, h.LogCapture.Count(LogLevel.Warning));
    }
}
