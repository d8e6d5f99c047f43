/*
 * Plays level 0 headlessly twice, first without perks and then with every perk in the shipped tree
 * stored as purchased. The first run supplies the baseline for remaining life. The second must win
 * without exceptions or any log line above or below Info, apply the perks and their ability
 * changes, and finish with enough extra life to show that the perks took effect.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;

namespace Redoubt.Game.Tests.Saves;

/// <summary>The shipped level played with the shipped perk tree bought whole.</summary>
public sealed class FullTreeRunTests
{
    [Fact]
    public void Level_0_plays_to_a_win_with_every_perk_of_the_tree_applied()
    {
        int plainLife;
        // The block disposes the first harness before the second is built, so the two runs do not
        // overlap.
        using (var plainHarness = new Harness(1, contentRoot: LevelContent.Root))
        {
            var plain = GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, plainHarness.World, maxGameSeconds: 3600);
            Assert.Equal(RunResult._Outcome.Won, plain.outcome);
            plainLife = plain.life;
        }

        using var h = new Harness(1, contentRoot: LevelContent.Root);
        var ids = PerkDB.GetList().Select(p => p.prefabID).ToList();
        // The purchases go in through the save keys before the run starts, so the tree arrives by
        // the normal loading path.
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        Prefs.SetInt(SaveKeys.PerkRsc, 3);
        Prefs.SetInt(SaveKeys.PerkCount, ids.Count);
        for (var i = 0; i < ids.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, i), ids[i]);

        var result = GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, h.World, maxGameSeconds: 3600);

        Assert.Equal(RunResult._Outcome.Won, result.outcome);
        Assert.Equal(0, result.exceptions);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(ids.Count, PerkManager.GetPerkList().Count(p => p.IsPurchased()));
        Assert.Contains(AbilityManager.GetAbilityList(), a => a.prefabID == 6);
        Assert.DoesNotContain(AbilityManager.GetAbilityList(), a => a.prefabID == 0);
        // Single fails on a duplicate as well as on a missing ability.
        Assert.Single(AbilityManager.GetAbilityList(), a => a.prefabID == 5);

        // Five more at the start and one more for each of the ten waves cleared.
        Assert.True(result.life >= plainLife + 15, $"life {result.life} with the whole tree, {plainLife} without");
    }
}
