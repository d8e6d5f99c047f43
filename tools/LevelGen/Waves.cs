using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// The waves of levels 1 to 23. Every level has 10 to 30 waves, more the later it comes, and
/// brings in the creep kinds one after another: shields from level 1, armour from level 2,
/// support and siege creeps in the desert, airships, brood mothers, colossi; the last level of
/// each chapter ends on a boss. Three levels draw their waves from the procedural generator.
/// The figures that decide how hard a level is sit in <see cref="Tuning"/>, set by running the
/// balance runner (tools/Balance) over the whole campaign.
/// </summary>
internal static class Waves
{
    /// <summary>A creep kind: template name, level-0 HP (a swarm counted whole), and whether it flies.</summary>
    private sealed record Kind(string Name, double Hp, bool Flying = false);

    private static readonly Kind Footman = new("Footman", 12);
    private static readonly Kind Grunt = new("Grunt", 8);
    private static readonly Kind Runner = new("Runner", 7);
    private static readonly Kind Scout = new("Scout", 6);
    private static readonly Kind Swarmling = new("Swarmling", 12);
    private static readonly Kind Warden = new("Warden", 18);
    private static readonly Kind Hornet = new("Hornet", 9, true);
    private static readonly Kind Ironclad = new("Ironclad", 30);
    private static readonly Kind Juggernaut = new("Juggernaut", 70);
    private static readonly Kind Chaplain = new("Chaplain", 16);
    private static readonly Kind Siegebot = new("Siegebot", 35);
    private static readonly Kind Zeppelin = new("Zeppelin", 45, true);
    private static readonly Kind Broodmother = new("Broodmother", 70);
    private static readonly Kind Colossus = new("Colossus", 220);
    private static readonly Kind Overlord = new("Overlord", 500);

    /// <summary>Levels whose waves come from the generator when they start.</summary>
    public static readonly int[] Generated = [6, 13, 18];

    /// <summary>The last level of each chapter: its last wave brings a boss.</summary>
    public static bool IsChapterEnd(int id) => id % 4 == 3;

    public static int WaveCount(int id) => 10 + (int)Math.Round(20.0 * id / 23);

    /// <summary>The creep kinds a level may send, the newest last.</summary>
    private static List<Kind> Pool(LevelDef l)
    {
        var id = l.Id;
        var pool = new List<Kind> { Footman, Grunt, Runner, Swarmling, Hornet };
        if (id >= 1)
            pool.Add(Warden);
        if (id >= 2)
            pool.AddRange([Scout, Ironclad]);
        if (id >= 3)
            pool.Add(Juggernaut);
        if (id >= 4)
            pool.AddRange([Chaplain, Siegebot]);
        if (id >= 6)
            pool.Add(Zeppelin);
        if (id >= 8)
            pool.Add(Broodmother);
        if (id >= 12)
            pool.Add(Colossus);
        return pool;
    }

    /// <summary>The kind a level shows off in its early waves: what the player is to learn there.</summary>
    private static Kind Lesson(LevelDef l) => l.Id switch
    {
        1 => Warden,
        2 => Ironclad,
        3 => Juggernaut,
        4 or 5 => Chaplain,
        6 or 7 => Siegebot,
        9 or 17 => Zeppelin,
        8 or 10 or 11 or 12 or 13 => Broodmother,
        14 or 15 => Siegebot,
        _ => Pool(l)[l.Id % Pool(l).Count],
    };

    public static void Fill(LevelDef l)
    {
        var id = l.Id;
        var n = WaveCount(id);
        var (strength, growth, weight) = Tuning.For(id);
        var pool = Pool(l);
        var lesson = Lesson(l);
        var rng = new Random(7700 + id);
        var bypass = l.FlyingBypass;
        l.StartGold = Tuning.StartGold(id);
        l.StartCrystal = 0;

        var list = new JsonArray();
        for (var w = 0; w < n; w++)
        {
            var groups = new JsonArray();
            var groupCount = Math.Min(4, 1 + (3 * w / n) + (w >= 2 && w % 4 == 2 ? 1 : 0));
            var delay = 0.0;
            for (var g = 0; g < groupCount; g++)
            {
                Kind kind;
                if (w == 1 && g == 0)
                    kind = lesson;
                else if (w % 5 == 3 && g == 0)
                    kind = bypass ? (id >= 6 ? Zeppelin : Hornet) : Hornet;
                else if (g == 0 && w % 3 == 0)
                    kind = pool[Math.Min(pool.Count - 1, w * pool.Count / n)];
                else
                    kind = pool[rng.Next(pool.Count)];
                if (bypass && rng.NextDouble() < Tuning.FlyerShare(id))
                    kind = id >= 6 ? Zeppelin : Hornet;

                var count = (int)Math.Clamp(Math.Round(weight / kind.Hp), 1, 16);
                var spacing = kind.Hp >= 60 ? 4.0 : kind.Hp >= 25 ? 2.2 : 1.1;
                var sw = Group(kind, delay, count, spacing);

                // Shields come with the second level; later, more of the groups carry one.
                if (id >= 1 && rng.NextDouble() < Math.Min(0.6, 0.2 + (id * 0.02)))
                    sw["SH"] = Math.Round(0.5 + (rng.NextDouble() * 0.5), 2);
                groups.Add(sw);
                delay += Math.Round((count * spacing * 0.5) + 1.5, 1);
            }

            if (w == n - 1 && IsChapterEnd(id))
            {
                var boss = id >= 15 ? Overlord : Colossus;
                var hp = Tuning.BossHp(id);
                groups.Add(Group(boss, delay + 2, id >= 19 ? 2 : 1, 8).With("HP", hp).With("SH", id >= 7 ? 1 : 0));
            }

            var wave = new JsonObject
            {
                ["subWaveList"] = groups,
                ["HPMultiplier"] = Math.Round(strength * (1 + (growth * w)), 2),
                ["rscGainOnCleared"] = Vec(w == n - 1 ? 0 : 20 + (3 * w), w % 3 == 2 && w < n - 1 ? 1 : 0),
            };

            // Perk currency on top of the stars: two for the last wave, three for a chapter's boss.
            if (w == n - 1)
                wave["perkRscGainOnCleared"] = IsChapterEnd(id) ? 3 : 2;
            list.Add(wave);
        }

        l.WaveList = list;
        if (Generated.Contains(id))
            l.Generator = Generator(l, strength, growth);
    }

    private static JsonObject Group(Kind kind, double delay, int count, double spacing) => new()
    {
        ["prefab"] = Template("Creeps/" + kind.Name),
        ["delay"] = delay,
        ["spawnCount"] = count,
        ["spacing"] = spacing,
    };

    internal static JsonObject Att(double start, double rate, double deviation = 0, double min = -1, double max = -1)
    {
        var a = new JsonObject { ["startValue"] = Math.Round(start, 3), ["incrementRate"] = Math.Round(rate, 4) };
        if (deviation > 0)
            a["deviation"] = deviation;
        if (min >= 0)
            a["limitMin"] = min;
        if (max >= 0)
            a["limitMax"] = max;
        return a;
    }

    /// <summary>
    /// A generator whose waves grow like the designed ones: a few more creeps and a little
    /// more HP a wave, the heavier kinds rarer and coming later, with the same clear rewards.
    /// </summary>
    private static JsonObject Generator(LevelDef l, double strength, double growth)
    {
        var items = new JsonArray();
        var kinds = Pool(l).Where(k => k.Hp < 60).ToList();
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];

            // HP factor per group so that a creep weighs about as much as a footman in the wave.
            var hp = strength * Math.Sqrt(14 / k.Hp);
            items.Add(new JsonObject
            {
                ["prefab"] = Template("Creeps/" + k.Name),
                ["minWave"] = k.Hp >= 25 ? 3 : 0,
                ["attOdds"] = Att(k.Hp >= 25 ? 0.6 : 1, 0),
                ["attInterval"] = Att(k.Hp >= 25 ? 2 : 1.1, 0, 0.2),
                ["attHP"] = Att(hp, hp * growth, 0.05),
                ["attSH"] = Att(0, 0.03, 0, -1, 1),
                ["attSpeed"] = Att(1, 0),
                ["enableRscOverride"] = false,
            });
        }

        return new JsonObject
        {
            ["attSubWaveCount"] = Att(1, 0.1, 0, 1, 3),
            ["attTotalUnitCount"] = Att(6 * Tuning.For(l.Id).Weight / 70, 0.3, 0.1),
            ["attLifeGainOnCleared"] = Att(0, 0),
            ["attRscGainOnCleared"] = new JsonArray(Att(20, 3), Att(0.34, 0)),
            ["attPerkRscGainOnCleared"] = Att(0, 0),
            ["attAbilityRscGainOnCleared"] = Att(0, 0),
            ["genItemList"] = items,
        };
    }
}
