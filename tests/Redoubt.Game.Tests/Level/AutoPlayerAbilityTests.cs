/*
 * Plays level 0 headlessly with the autoplayer and checks which abilities it fires, how many
 * creeps were on the field at each cast, and that the choice repeats for a given seed. Casts are
 * observed through the static activation event, which is subscribed to before the game starts so
 * that none is missed.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>The autoplayer fires the level's abilities where they pay, and the summary counts them.</summary>
public sealed class AutoPlayerAbilityTests
{
    [Fact]
    public void Level_0_seed_1_is_won_with_area_and_untargeted_abilities_where_they_pay()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        var fired = 0;
        Vornel.onActivateAbilityE += _ => fired++;
        var tally = GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });
        // The frame cap keeps a level that never ends from hanging the test; the outcome check
        // below then fails.
        h.RunUntil(GameControl.IsGameOver, maxFrames: 600_000);
        var r = tally.Result();
        var casts = tally.player!.casts;
        var seen = string.Join(" ", casts.Select(c => c.prefabID + "@" + c.creepsOnField));

        Assert.Equal(RunResult._Outcome.Won, r.outcome);
        Assert.True(r.abilitiesUsed > 0, r.Summary());
        // Three separate counts must agree: the event handler's, the run summary's and the
        // player's own cast list.
        Assert.Equal(fired, r.abilitiesUsed);
        Assert.Equal(casts.Count, r.abilitiesUsed);
        Assert.Contains(" abilities_used=" + r.abilitiesUsed + " ", r.Summary(), StringComparison.Ordinal);

        // An area ability on creeps went off, and the storm, each only with creeps enough to pay.
        bool Hostile(int id) => AbilityDB.GetPrefab(id)!.MustTargetHostile();
        bool Untargeted(int id) => !AbilityDB.GetPrefab(id)!.requireTargetSelection;
        // These two checks come first because Assert.All passes on an empty sequence; without
        // them, the thresholds of 8 and 3 creeps could hold with no such cast made.
        Assert.True(casts.Any(c => Hostile(c.prefabID) && !Untargeted(c.prefabID)), seen);
        Assert.True(casts.Any(c => Untargeted(c.prefabID)), seen);
        Assert.All(casts.Where(c => Untargeted(c.prefabID)), c => Assert.True(c.creepsOnField >= 8, seen));
        Assert.All(casts.Where(c => Hostile(c.prefabID)), c => Assert.True(c.creepsOnField >= 3, seen));
        Assert.True(casts.Select(c => c.prefabID).Distinct().Count() >= 3, seen);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_abilities_the_autoplayer_fires_are_the_same_for_the_same_seed()
    {
        // Each call builds and disposes its own harness with seed 5, so both runs start from a new
        // world. The ids are kept in firing order, and the comparison covers order as well as
        // choice.
        List<int> Run()
        {
            using var h = new Harness(5, contentRoot: LevelContent.Root);
            var ids = new List<int>();
            Vornel.onActivateAbilityE += a => ids.Add(a.prefabID);
            GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, h.World, stopAtWave: 5, maxGameSeconds: 3600);
            return ids;
        }

        var first = Run();
        // Two empty lists would compare equal, so the first run must have fired something.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }
}
