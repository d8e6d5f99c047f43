/*
 * Presses the desktop keys and compares the outcome with what the matching buttons do: building,
 * fast-forward, calling a wave and pausing. Time.TimeScale is the common measure for speed and
 * pause, so the order of presses within a test matters, each one starting from the scale the last
 * one left.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Play;

/// <summary>Each key of the desktop does what its button does.</summary>
public sealed class HotkeyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Number_keys_press_the_build_buttons_in_order(int k)
    {
        using var d = new PlayDriver();
        // Enough of both resources that no button in the row fails on its price.
        RscManager.SetRscList(new List<int> { 5000, 5000 });
        var node = d.FreeNode();
        d.ClickNode(node);
        d.Key(Key.Alpha1 + k);

        Assert.Equal(UIBuildButton.instance!.buildableList[k].prefabID, d.TowerOn(node)!.prefabID);
        // The sum runs left to right, so k = 2 gives 3 and then the label "3.".
        Assert.Equal(k + 1 + ".", d.BuildButton(k).lbAlt!.Value);
    }

    [Fact]
    public void A_number_key_without_an_open_panel_builds_nothing()
    {
        using var d = new PlayDriver();
        d.Key(Key.Alpha1);
        Assert.Empty(Redoubt.Game.Building.TowerManager.GetActiveTowerList());
    }

    [Fact]
    public void Space_toggles_fast_forward_like_its_button()
    {
        using var d = new PlayDriver();
        var ff = UIHUDButton.instance!.buttonFF;
        d.Key(Key.Space);
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(">>", ff.lbMain!.Value);
        d.Click(ff.rootObj!);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(">", ff.lbMain.Value);
    }

    [Fact]
    public void Fast_forward_goes_to_three_in_developer_mode()
    {
        using var d = new PlayDriver();
        // Without this switch the same press gives a scale of 2.
        DevControl.devMode = true;
        d.Key(Key.Space);
        Assert.Equal(3f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Return_and_the_spawn_button_start_the_first_wave_once(bool byKey)
    {
        using var d = new PlayDriver();
        var spawn = UIHUDButton.instance!.buttonSpawn;
        Assert.True(spawn.rootObj!.ActiveSelf);
        if (byKey)
            d.Key(Key.Enter);
        else
            d.Click(spawn.rootObj);

        Assert.True(GameControl.HasGameStarted());
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
        Assert.False(spawn.rootObj.ActiveSelf);

        // A second press while the button is away does nothing.
        d.Key(Key.Enter);
        // Still 0, as another wave called would have moved the index on to 1.
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
    }

    [Fact]
    public void The_countdown_reads_seconds_with_one_decimal_then_Spawn()
    {
        using var d = new PlayDriver();
        d.Key(Key.Enter);
        var lb = UIHUDButton.instance!.buttonSpawn.lbMain!;
        var seen = false;
        d.H.RunUntil(() =>
        {
            // The flag latches, since the label may change again later. The pattern wants one or
            // more digits, a point and exactly one decimal, as in 刷兵 (12.3s).
            seen |= System.Text.RegularExpressions.Regex.IsMatch(lb.Value, @"^刷兵 \(\d+\.\ds\)$");
            return seen;
        }, 20000);
        Assert.True(seen, lb.Value);
    }

    [Fact]
    public void Escape_and_the_pause_button_hold_time_and_give_it_back()
    {
        using var d = new PlayDriver();
        // Fast-forward runs before the pause so that resuming has to restore 2; starting from 1
        // could not tell a restored scale from a plain reset.
        d.Key(Key.Space);
        d.Key(Key.Escape);
        Assert.True(UIPauseScreen.IsShowing());
        Assert.Equal(0f, Time.TimeScale);

        // Space does nothing while paused: resuming gives back the fast-forward that ran.
        d.Key(Key.Space);
        Assert.Equal(0f, Time.TimeScale);
        d.Key(Key.Escape);
        Assert.False(UIPauseScreen.IsShowing());
        Assert.Equal(2f, Time.TimeScale);
        d.Key(Key.Space);
        Assert.Equal(1f, Time.TimeScale);

        d.Click(UIHUDButton.instance!.buttonPause.rootObj!);
        Assert.True(UIPauseScreen.IsShowing());
        Assert.Equal(0f, Time.TimeScale);
        // Frames go on while the scale is 0, and the resume button must still answer a click after
        // them.
        d.H.RunFrames(30);
        d.Click(UIPauseScreen.instance!.buttonResume.rootObj!);
        Assert.Equal(1f, Time.TimeScale);
    }
}
