using Redoubt.Engine.Testing;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// A game nobody watches skips the work that only changes the look (unit models, HP bars); it
/// must play exactly the game a window shows, step for step.
/// </summary>
public sealed class UnseenRunTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 2)]
    public void An_unseen_game_plays_step_for_step_the_game_a_window_shows(int seed, int difficulty)
    {
        var (shown, shownKills, shownMoved, shownTexts, shownBars) = Play(seed, difficulty, unseen: false);
        var (unseen, unseenKills, unseenMoved, unseenTexts, unseenBars) = Play(seed, difficulty, unseen: true);

        // The stretch compared has fights in it, and the shown game really moved its creeps' legs
        // and showed its numbers and HP bars; the unseen one did none of it.
        Assert.True(shownKills > 10, $"{shownKills} creeps destroyed");
        Assert.True(shownMoved);
        Assert.False(unseenMoved);
        Assert.True(shownTexts > 0);
        Assert.True(shownBars > 0);
        Assert.Equal(0, unseenTexts);
        Assert.Equal(0, unseenBars);
        Assert.Equal(shownKills, unseenKills);
        Assert.Equal(shown, unseen);
    }

    private static (List<ReplayCheckpoint> Checkpoints, int Kills, bool PartsMoved, int Texts, int Bars) Play(int seed, int difficulty, bool unseen)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        h.World.Unseen = unseen;
        var tally = GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true, Difficulty = difficulty });
        var checkpoints = new List<ReplayCheckpoint>();
        h.World.AfterGameStep += step =>
        {
            if (step % StateHash.Interval == 0)
                checkpoints.Add(StateHash.Take(h.World, step));
        };

        // Any unit (creep or tower) whose parts' pose changed between two frames counts as animated.
        var moved = false;
        var texts = 0;
        var bars = 0;
        var poses = new Dictionary<UnitModel, System.Numerics.Quaternion>();
        var models = new List<UnitModel>();
        for (var i = 0; i < 60 * 90; i++)
        {
            h.RunFrame();
            if (i % 30 != 0)
                continue;
            if (h.World.FindObjectOfType<UIOverlayText>() is { } overlay)
                texts += overlay.overlayItemList.Count(t => !t.IsFree);
            if (h.World.FindObjectOfType<UIOverlayHP>() is { } hp)
                bars += hp.BusyCount();
            models.Clear();
            h.World.FindObjectsOfType(models);
            foreach (var model in models)
            {
                if (model.Parts.Length == 0)
                    continue;
                var pose = Pose(model);
                if (poses.TryGetValue(model, out var before) && before != pose)
                    moved = true;
                poses[model] = pose;
            }
        }

        return (checkpoints, tally.creepsDestroyed, moved, texts, bars);
    }

    // The parts' rotations folded into one, enough to tell a still model from a moving one.
    private static System.Numerics.Quaternion Pose(UnitModel model)
    {
        var q = System.Numerics.Quaternion.Identity;
        foreach (var p in model.Parts)
            q = (q * p.T.LocalRotation) + new System.Numerics.Quaternion(p.T.LocalPosition, 0f);
        return q;
    }
}
