/*
 * Checks that the wave preview's visible rows add up to the first wave's spawn count, and that
 * calling that wave with Enter moves the preview on to the second.
 */
using Redoubt.Engine;
using Redoubt.Game.UI;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Play;

/// <summary>The next wave's creeps, shown before the player calls it.</summary>
public sealed class WavePreviewTests
{
    [Fact]
    public void Before_the_first_call_the_preview_lists_the_first_wave_and_then_moves_on()
    {
        using var d = new PlayDriver();
        var preview = d.H.World.FindObjectOfType<UIWavePreview>()!;
        var first = SpawnManager.instance!.waveList[0];
        Assert.True(preview.panel!.ActiveSelf);
        var total = 0;
        foreach (var r in preview.rows)
        {
            // Takes the number after the "×", so a label ending in "×12" adds 12; hidden rows are
            // skipped because they may hold no count.
            if (r.rootObj!.ActiveSelf)
                total += int.Parse(r.lbMain!.Value[(r.lbMain.Value.IndexOf('×') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }

        Assert.Equal(first.subWaveList.Sum(s => s.spawnCount), total);

        d.Key(Key.Enter);
        Assert.Same(SpawnManager.instance.waveList[1], UIWavePreview.NextWave());
    }
}
