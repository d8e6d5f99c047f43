using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>The numbers a designer tunes for level 0: what the player starts with and the ten waves.</summary>
internal static class Balance
{
    public const int StartGold = 300;
    public const int StartCrystal = 0;

    /// <summary>Ability resource each cleared wave pays, on top of the steady regeneration.</summary>
    public const int AbilityRscPerWave = 10;

    // Seconds between a wave's end of spawning and its countdown, and the countdown itself.
    public const double DelayBeforeCountdown = 8;
    public const double WaveInterval = 15;

    // Creep strength: wave w has HP factor HpStart + HpGrowth × w.
    public const double HpStart = 2.4;
    public const double HpGrowth = 0.66;

    /// <summary>One group of a wave: a creep, when it starts, how many, how far apart, on which road (null: either).</summary>
    private sealed record Group(string Creep, double Delay, int Count, double Spacing, string? Road = null, double Shield = 0);

    // Each wave teaches one thing: a first trickle, both roads at once, a fast rush, swarms and
    // armour, flyers that ignore the maze, shields, and a last wave with heavy walkers.
    private static readonly Group[][] Waves =
    [
        [new("Footman", 0, 6, 1.6, "North")],
        [new("Footman", 0, 5, 1.4, "North"), new("Footman", 1, 5, 1.4, "South")],
        [new("Grunt", 0, 10, 0.8)],
        [new("Runner", 0, 8, 0.9, "South"), new("Footman", 3, 5, 1.2, "North")],
        [new("Swarmling", 0, 4, 2.5), new("Ironclad", 4, 2, 3, "North")],
        [new("Hornet", 0, 6, 1.2), new("Footman", 2, 6, 1, "South")],
        [new("Warden", 0, 6, 1.5, "North"), new("Grunt", 1, 8, 0.8, "South")],
        [new("Ironclad", 0, 5, 2, "South"), new("Runner", 2, 8, 0.7, "North")],
        [new("Hornet", 0, 5, 1.2), new("Warden", 2, 5, 1.6), new("Swarmling", 5, 3, 2.5)],
        [new("Juggernaut", 0, 2, 6, "North"), new("Ironclad", 3, 4, 2.5, "South"), new("Footman", 6, 8, 1), new("Scout", 14, 4, 1.5)],
    ];

    public static JsonArray WaveList()
    {
        var list = new JsonArray();
        for (var w = 0; w < Waves.Length; w++)
        {
            var groups = new JsonArray();
            foreach (var g in Waves[w])
            {
                var sw = new JsonObject
                {
                    ["prefab"] = Template("Creeps/" + g.Creep),
                    ["delay"] = g.Delay,
                    ["spawnCount"] = g.Count,
                    ["spacing"] = g.Spacing,
                };
                if (g.Road is not null)
                    sw["path"] = Ref("Paths/" + g.Road);
                if (g.Shield > 0)
                    sw["SH"] = g.Shield;
                groups.Add(sw);
            }

            list.Add(new JsonObject
            {
                ["subWaveList"] = groups,
                ["HPMultiplier"] = Math.Round(HpStart + (HpGrowth * w), 2),
                ["rscGainOnCleared"] = Vec(20 + (5 * w), w == Waves.Length - 1 ? 0 : w % 3 == 2 ? 1 : 0),
                ["abilityRscGainOnCleared"] = AbilityRscPerWave,
            });
        }

        return list;
    }
}
