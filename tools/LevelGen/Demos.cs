using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;
using static Redoubt.Tools.LevelGen.LevelDef;

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// The four demonstration levels of the demo menu, each a small level that shows one way of
/// laying out a map: three plain roads; one road across a build field that towers turn into a
/// maze; a road that forks into branches across islands of field, creeps taking the shortest;
/// and one field of an odd shape that the road crosses, with waves drawn without end. They are
/// not in the level list: the campaign and its progress never see them.
/// </summary>
internal static class Demos
{
    private sealed record Kind(string Name, double Hp);

    private static readonly Kind Footman = new("Footman", 12);
    private static readonly Kind Grunt = new("Grunt", 8);
    private static readonly Kind Runner = new("Runner", 7);
    private static readonly Kind Swarmling = new("Swarmling", 12);
    private static readonly Kind Hornet = new("Hornet", 9);
    private static readonly Kind Warden = new("Warden", 18);

    private static readonly Kind[] Pool = [Footman, Grunt, Runner, Swarmling, Hornet, Warden];

    public static IEnumerable<LevelDef> Levels()
    {
        foreach (var l in new[] { Linear(), LinearLoop(), BranchingPath(), Platform() })
        {
            // Like the first level, the demonstrations show the options' colour rotation in their sky.
            l.SkyRotation = true;
            yield return l;
        }
    }

    private static LevelDef Linear()
    {
        // Three roads from three gates, straight until they close in on the one keep; towers stand on the strips between.
        var l = new LevelDef(100, "三条直路", Theme.Meadow).Named("Demo_Linear");
        l.Path("North", P(-20, 5), P(7, 5), P(15, 0));
        l.Path("Middle", P(-20, 0), P(15, 0));
        l.Path("South", P(-20, -5), P(7, -5), P(15, 0));
        l.Platform("BastionN", -4, 2.5, 20, 3).Platform("BastionS", -4, -2.5, 20, 3);
        l.Platform("OuterN", -6, 8, 12, 3).Platform("OuterS", -6, -8, 12, 3);
        l.WaveList = Designed(8, 1.0, ["Paths/North", "Paths/Middle", "Paths/South"]);
        l.StartGold = 360;
        return l;
    }

    private static LevelDef LinearLoop()
    {
        // One road across a wide field: every tower on it turns the creeps' route.
        var l = new LevelDef(101, "迷宫场", Theme.Desert).Named("Demo_LinearLoop");
        l.Path("Road", P(-20, 7), P(-12, 7), P(-12, 0), F("Field"), P(12, 0), P(12, -8), P(18, -8));
        l.Platform("Field", 0, 0, 16, 10).Platform("Bastion", -16, 1, 4, 6);
        l.Rock("Field", 4, 2).Rock("Field", 9, 7).Rock("Field", 12, 3);
        l.WaveList = Designed(8, 2.4, [null]);
        l.StartGold = 320;
        return l;
    }

    private static LevelDef BranchingPath()
    {
        // A road that forks three ways, each branch across its own island or islands of field.
        var l = new LevelDef(102, "群岛岔路", Theme.Marsh).Named("Demo_BranchingPath");
        l.Path("Road", P(-21, 0), P(-14, 0)).Then("Upper", "Middle", "Lower");
        l.Path("Upper", P(-11, 7), F("IslandN"), P(10, 7)).Then("Last");
        l.Path("Middle", P(-10, 0), F("IslandW"), P(0, 0), F("IslandE"), P(10, 0)).Then("Last");
        l.Path("Lower", P(-11, -7), F("IslandS"), P(10, -7)).Then("Last");
        l.Path("Last", P(13, 0), P(20, 0));
        l.Platform("IslandN", 0, 7, 12, 4).Platform("IslandW", -5, 0, 6, 4).Platform("IslandE", 5, 0, 6, 4).Platform("IslandS", 0, -7, 12, 4);
        l.Platform("ForkN", -17.5, 3, 5, 3).Platform("ForkS", -17.5, -3, 5, 3).Platform("GateN", 16.5, 3, 5, 3).Platform("GateS", 16.5, -3, 5, 3);
        l.Rock("IslandN", 6, 1).Rock("IslandS", 4, 2);
        l.WaveList = Designed(10, 1.3, [null]);
        l.Generator = Generator(1.3, 0.1, 6, 0.4);
        l.StartGold = 360;
        return l;
    }

    private static LevelDef Platform()
    {
        // One great field with its corners and its heart cut away: the road crosses it from west
        // to east, round the hole, and the waves never end.
        var l = new LevelDef(103, "异形平台", Theme.Night).Named("Demo_Platform");
        l.Path("Road", P(-19, 0), P(-13, 0), F("Deck"), P(13, 0), P(19, 0));
        l.Platform("Deck", 0, 0, 18, 14);
        foreach (var (i, j) in Notches(18, 14, 4, 4))
            l.Rock("Deck", i, j);
        for (var i = 7; i < 11; i++)
        {
            for (var j = 6; j < 8; j++)
                l.Rock("Deck", i, j);
        }

        l.Generator = Generator(1.6, 0.12, 6, 0.5);
        l.Endless = true;
        l.StartGold = 360;
        return l;
    }

    /// <summary>The cells of the four corner notches, <paramref name="nw"/> by <paramref name="nd"/> each, of a field of <paramref name="w"/> by <paramref name="d"/>.</summary>
    private static IEnumerable<(int I, int J)> Notches(int w, int d, int nw, int nd)
    {
        for (var i = 0; i < nw; i++)
        {
            for (var j = 0; j < nd; j++)
            {
                yield return (i, j);
                yield return (w - 1 - i, j);
                yield return (i, d - 1 - j);
                yield return (w - 1 - i, d - 1 - j);
            }
        }
    }

    /// <summary>
    /// <paramref name="n"/> designed waves growing from <paramref name="strength"/> to twice it,
    /// one to three groups each, the groups taking the given paths in turn (null: any start).
    /// </summary>
    private static JsonArray Designed(int n, double strength, string?[] paths)
    {
        var list = new JsonArray();
        var turn = 0;
        for (var w = 0; w < n; w++)
        {
            var groups = new JsonArray();
            var count = Math.Min(3, 1 + (w / 3));
            var delay = 0.0;
            for (var g = 0; g < count; g++)
            {
                var kind = Pool[(w + (2 * g)) % Pool.Length];
                var units = (int)Math.Clamp(Math.Round(70 / kind.Hp), 1, 12);
                var spacing = kind.Hp >= 15 ? 1.6 : 1.1;
                var group = new JsonObject
                {
                    ["prefab"] = Template("Creeps/" + kind.Name),
                    ["delay"] = delay,
                    ["spawnCount"] = units,
                    ["spacing"] = spacing,
                };
                if (paths[turn++ % paths.Length] is { } path)
                    group["path"] = Ref(path);
                if (kind == Warden)
                    group["SH"] = 0.5;
                groups.Add(group);
                delay += Math.Round((units * spacing * 0.5) + 1.5, 1);
            }

            list.Add(new JsonObject
            {
                ["subWaveList"] = groups,
                ["HPMultiplier"] = Math.Round(strength * (1 + (w / (double)(n - 1))), 2),
                ["rscGainOnCleared"] = Vec(w == n - 1 ? 0 : 20 + (3 * w), 0),
                ["abilityRscGainOnCleared"] = 10,
            });
        }

        return list;
    }

    /// <summary>Generated waves: <paramref name="units"/> creeps at first, <paramref name="unitRate"/> more a wave, their HP growing by <paramref name="growth"/> of the first a wave.</summary>
    private static JsonObject Generator(double strength, double growth, double units, double unitRate)
    {
        var items = new JsonArray();
        foreach (var k in Pool)
        {
            var hp = strength * Math.Sqrt(14 / k.Hp);
            items.Add(new JsonObject
            {
                ["prefab"] = Template("Creeps/" + k.Name),
                ["minWave"] = k == Warden ? 3 : 0,
                ["attOdds"] = Waves.Att(k == Warden ? 0.6 : 1, 0),
                ["attInterval"] = Waves.Att(1.1, 0, 0.2),
                ["attHP"] = Waves.Att(hp, hp * growth, 0.05),
                ["attSH"] = Waves.Att(0, 0.03, 0, -1, 1),
                ["attSpeed"] = Waves.Att(1, 0),
                ["enableRscOverride"] = false,
            });
        }

        return new JsonObject
        {
            ["attSubWaveCount"] = Waves.Att(1, 0.1, 0, 1, 3),
            ["attTotalUnitCount"] = Waves.Att(units, unitRate, 0.1),
            ["attLifeGainOnCleared"] = Waves.Att(0, 0),
            ["attRscGainOnCleared"] = new JsonArray(Waves.Att(20, 3), Waves.Att(0, 0)),
            ["attPerkRscGainOnCleared"] = Waves.Att(0, 0),
            ["attAbilityRscGainOnCleared"] = Waves.Att(10, 0),
            ["genItemList"] = items,
        };
    }
}
