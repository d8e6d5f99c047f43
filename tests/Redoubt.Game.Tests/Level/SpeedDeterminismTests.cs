using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// The simulation advances in whole game steps, so speed and frame length only change how many
/// steps one real frame runs: a seed plays the same game watched slowly, fast, or in a window
/// whose frames never last the same.
/// </summary>
public sealed class SpeedDeterminismTests
{
    private static string Play(int seed, float speed, Func<int, float>? frames)
    {
        var options = new GameOptions { Level = 0, AutoPlay = true, Speed = speed };
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var r = GameRunner.RunHeadless(options, h.World, new HeadlessRun { FrameLengths = frames, MaxGameSeconds = 3600 });
        Assert.Equal(0, r.exceptions);
        return r.Summary().Split(" real_s=")[0];
    }

    // Like a window's frames: mostly between 1/144 s and 1/30 s, with a stall now and then.
    private static float Uneven(int frame)
    {
        var h = (uint)frame * 2654435761u;
        h ^= h >> 13;
        var u = (h % 1000) / 1000f;
        return u < 0.04f ? 0.2f : (1f / 144f) + (u * ((1f / 30f) - (1f / 144f)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Level_0_ends_the_same_at_speed_1_at_speed_4_and_with_uneven_frames(int seed)
    {
        var normal = Play(seed, 1f, null);
        Assert.StartsWith("result=won", normal, StringComparison.Ordinal);
        Assert.Equal(normal, Play(seed, 4f, null));
        Assert.Equal(normal, Play(seed, 1f, Uneven));
        Assert.Equal(normal, Play(seed, 4f, Uneven));
    }
}
