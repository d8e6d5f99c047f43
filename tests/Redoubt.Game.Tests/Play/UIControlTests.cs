/*
 * Checks the UI controller at three depths: inside the full play scene through PlayDriver, in a
 * bare Harness with no controller, and with one controller instantiated by hand. Much of what is
 * tested lives in static fields such as touchMode, enableBigUI and DevControl.isMobile, so a test
 * sets the values it depends on before the step that reads them. The end-of-level tests measure
 * the delay before the result screen and check that speed and keys are settled by then.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.Play;

/// <summary>The controller's configuration, settings and hand-overs.</summary>
public sealed class UIControlTests
{
    [Fact]
    public void Free_placement_with_point_and_build_falls_back_to_drag_and_drop_with_its_warning()
    {
        // The hook runs after the scene has started, when TowerManager.instance exists, but before
        // the first frames, in which the controller reads the mode.
        using var d = new PlayDriver(beforeFirstFrame: () => TowerManager.instance!.freeFormMode = true);
        Assert.True(UIControl.UseDragNDropMode());
        Assert.Contains(d.H.LogCapture.Lines, l => l.Level == LogLevel.Warning &&
            l.Message == "PointNBuild mode is not supported when using FreeFormMode in TowerManager, changed to DragNDrop instead");
        // In drag-and-drop mode the build buttons are up without a node having been clicked.
        Assert.True(UIBuildButton.IsShowing());
    }

    [Fact]
    public void The_play_scene_reports_itself_ready_once_set_up()
    {
        using var d = new PlayDriver();
        Assert.True(UILoadingScreen.sceneReady);
        Assert.Single(d.H.LogCapture.Lines, l => l.Message == "Scene ready");
    }

    [Fact]
    public void Without_a_controller_the_queries_answer_safe_values()
    {
        using var h = new Harness();
        // Switched on to show that the reference width still answers 1366 when no controller
        // exists.
        UIControl.enableBigUI = true;
        Assert.False(UIControl.InTouchMode());
        Assert.False(UIControl.IsGameScene());
        Assert.Equal(1366f, UIControl.GetScaleReferenceWidth());
        Assert.Equal(1024f, UIControl.GetActiveScale());
    }

    [Theory]
    [InlineData(true, true, 1024f)]
    [InlineData(true, false, 1366f)]
    [InlineData(false, true, 1366f)]
    public void Big_UI_narrows_the_reference_width_on_a_phone_only(bool mobile, bool big, float width)
    {
        using var h = new Harness();
        DevControl.isMobile = mobile;
        UIControl.enableBigUI = big;
        var canvas = new GameObject("C");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        // The controller is prepared on a template and comes to life with Instantiate, so the
        // scaler and both flags must be in place before that call.
        var template = GameObject.CreateAsset("Ctrl");
        template.AddComponent<UIControl>().scalerList.Add(scaler);
        GameObject.Instantiate(template);
        Assert.Equal(width, UIControl.GetScaleReferenceWidth());
        Assert.Equal(mobile ? width : 1366f, scaler.ReferenceResolution.X);
        // Big UI changes the width alone; the reference height stays at 768.
        Assert.Equal(768f, scaler.ReferenceResolution.Y);
    }

    [Fact]
    public void Touch_mode_and_big_UI_are_kept_in_the_settings()
    {
        using var h = new Harness();
        UIControl.touchMode = false;
        UIControl.enableBigUI = true;
        UIControl.SaveTouchMode();
        UIControl.SaveBigUI();
        // The default passed in is the opposite of the expected value, so a setting that was not
        // written would fail the check.
        Assert.Equal(0, Prefs.Store.GetInt("Zelk_TouchMode", 1));
        Assert.Equal(1, Prefs.Store.GetInt("Zelk_BigUI", 0));
        // Both fields are flipped first, so the final values can only have come from the store.
        UIControl.touchMode = true;
        UIControl.enableBigUI = false;
        UIControl.LoadTouchMode();
        UIControl.LoadBigUI();
        Assert.False(UIControl.touchMode);
        Assert.True(UIControl.enableBigUI);
    }

    [Fact]
    public void The_end_screen_comes_a_second_and_a_half_of_game_time_after_the_end_at_normal_speed()
    {
        using var d = new PlayDriver();
        d.Key(Key.Space);
        Assert.Equal(2f, Time.TimeScale);
        var start = Time.GameSeconds;
        GameControl.EndGame();
        // The delay is measured in game seconds while fast-forward is on, and the range leaves
        // room for the wait ending on a whole frame.
        d.H.RunUntil(UIGameOverScreen.IsShowing, 1000);
        var waited = Time.GameSeconds - start;
        Assert.InRange(waited, 1.45, 1.6);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(">>", UIHUDButton.instance!.buttonFF.lbMain!.Value);
        // Ending a level that has not been played counts as a win.
        Assert.True(UIGameOverScreen.instance!.shownWon);
        Assert.Equal("通关", UIGameOverScreen.instance.lbGameOverMsg!.Value);
    }

    [Fact]
    public void Keys_do_nothing_once_the_level_is_over()
    {
        using var d = new PlayDriver();
        GameControl.EndGame();
        // The two taps take four frames, well inside the delay before the result screen, so it is
        // the ended level that blocks the keys.
        d.Key(Key.Escape);
        d.Key(Key.Space);
        Assert.False(UIPauseScreen.IsShowing());
        Assert.Equal(1f, Time.TimeScale);
    }
}
