/*
 * Drives the pause menu and the end screen with the keys, clicks and frames of a PlayDriver, then
 * reads the screens' static instances, TimeHold and Time. A test that leaves the scene first puts
 * a RecordingSceneChanger into SceneChanger.Current, so the request ends up as text in its Calls.
 * The end-screen tests follow one path: prepare the game's state, end it by a win or a loss, run
 * frames until the screen shows, then step on while its figures count up.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Tests.Core;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Screens;

/// <summary>The pause menu's and the end screen's buttons, stars and endless figures in the play scene.</summary>
public sealed class EndScreenTests
{
    [Theory]
    [InlineData("ButtonRestart", "Reload(True)")]
    [InlineData("ButtonMainMenu", "Load(_MainMenu,False)")]
    public void Pause_menu_buttons_change_scene_through_the_scene_changer_and_leave_time_running(string button, string call)
    {
        using var d = new PlayDriver();
        var changer = new RecordingSceneChanger();
        SceneChanger.Current = changer;
        // Space doubles the speed before the pause. The scale of 1 checked at the end therefore
        // shows that leaving the scene drops the double speed as well as the pause's hold; a plain
        // resume would give 2.
        d.Key(Key.Space);
        d.Key(Key.Escape);
        d.H.RunFrames(20);
        var b = button == "ButtonRestart" ? UIPauseScreen.instance!.buttonRestart : UIPauseScreen.instance!.buttonMainMenu;
        d.Click(b.rootObj!);
        Assert.Equal(new[] { call }, changer.Calls);
        Assert.False(TimeHold.IsHeld);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Options_open_over_the_pause_and_Escape_closes_them_before_the_pause()
    {
        using var d = new PlayDriver();
        d.Key(Key.Escape);
        d.H.RunFrames(20);
        var option = UIPauseScreen.instance!.buttonOption;
        Assert.True(option.rootObj!.ActiveSelf);
        d.Click(option.rootObj);
        d.H.RunFrames(20);
        Assert.True(Redoubt.Game.UI.FrontEnd.UIOption.IsOn());
        d.Key(Key.Escape);
        Assert.False(Redoubt.Game.UI.FrontEnd.UIOption.IsOn());
        // One press closes one screen: the Escape that shut the options must not reach the pause
        // beneath, which needs a press of its own.
        Assert.True(UIPauseScreen.IsShowing());
        d.Key(Key.Escape);
        Assert.False(UIPauseScreen.IsShowing());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pausing_at_double_speed_and_resuming_with_the_button_gives_double_speed()
    {
        using var d = new PlayDriver();
        d.Key(Key.Space);
        d.Click(UIHUDButton.instance!.buttonPause.rootObj!);
        Assert.Equal(0f, Time.TimeScale);
        // While the scale itself reads 0, the speed that was interrupted is kept here, so 2 must
        // be stored and not the 0 of the pause.
        Assert.Equal(2f, UIPauseScreen.instance!.cachedTimeScale);
        // Game time advances by the time scale, so thirty frames at scale 0 must leave it exactly
        // equal, with no tolerance.
        var gameBefore = Time.GameSeconds;
        d.H.RunFrames(30);
        Assert.Equal(gameBefore, Time.GameSeconds);
        d.Click(UIPauseScreen.instance.buttonResume.rootObj!);
        Assert.Equal(2f, Time.TimeScale);
    }

    /// <summary>
    /// The columns are difficulty, life left, stars and sounds. Up to four stars there is one sound
    /// a star; the fifth adds two (4 + 2 = 6) and the sixth three (6 + 3 = 9).
    /// </summary>
    [Theory]
    [InlineData(0, 13, 4, 4)]
    [InlineData(1, 13, 5, 6)]
    [InlineData(2, 13, 6, 9)]
    [InlineData(2, 4, 3, 3)]
    public void A_win_counts_its_stars_up_with_the_right_number_of_star_sounds(int difficulty, int life, int stars, int sounds)
    {
        using var d = new PlayDriver(beforeFirstFrame: () => GameControl.SetDifficulty(difficulty));
        var rings = new List<(int star, double at)>();
        var g = UIGameOverScreen.instance!;
        // Takes the place of the star sound and notes the star count and the game time at the
        // moment of each ring, so that number and timing can both be checked afterwards.
        UIGameOverScreen.gainStarSound = () => rings.Add((g.starsShown, Time.GameSeconds));
        GameControl.instance!.life = life;
        GameControl.EndGame();
        Assert.True(d.H.RunUntil(UIGameOverScreen.IsShowing, 1000));
        var shownAt = Time.GameSeconds;
        Assert.Equal("通关", g.lbGameOverMsg!.Value);
        Assert.Equal("下一关", g.buttonContinue.lbMain!.Value);
        Assert.True(g.displayingStar);

        // The buttons wait for the count-up.
        var changer = new RecordingSceneChanger();
        SceneChanger.Current = changer;
        d.H.RunFrames(20);
        d.Click(g.buttonContinue.rootObj!);
        Assert.Empty(changer.Calls);

        Assert.True(d.H.RunUntil(() => !g.displayingStar, 1000));
        Assert.Equal(sounds, rings.Count);
        Assert.Equal(stars, g.starsShown);
        // The first star comes half a second after the screen shows. This is measured in game
        // seconds, so game time has to keep running while the end screen is up.
        Assert.InRange(rings[0].at - shownAt, 0.45, 0.55);
        // The bar grows by one StarWidth a star and stops at four; the fifth and sixth stars are
        // objects of their own. Six stars give four widths with both objects active, three stars
        // give three widths with neither.
        Assert.Equal(Math.Min(stars, 4) * UIGameOverScreen.StarWidth, g.ratingRectT!.SizeDelta.X);
        Assert.Equal(stars >= 5, g.rating4!.ActiveSelf);
        Assert.Equal(stars >= 6, g.rating5!.ActiveSelf);
        Assert.Contains(d.H.LogCapture.Lines, l => l.Message == "starGained  " + stars);

        d.Click(g.buttonContinue.rootObj!);
        Assert.Equal(new[] { "Load(_MainMenu,False)" }, changer.Calls);
    }

    [Fact]
    public void A_loss_says_game_over_with_an_empty_star_bar()
    {
        using var d = new PlayDriver();
        var rings = 0;
        UIGameOverScreen.gainStarSound = () => rings++;
        // Losing all the life that is left ends the game through the ordinary loss, without a call
        // to EndGame.
        GameControl.LostLife(GameControl.GetLife());
        Assert.True(d.H.RunUntil(UIGameOverScreen.IsShowing, 1000));
        // Two seconds, well past the half second after which a win rings its first star, so a
        // count-up started by mistake would be caught.
        d.H.RunFrames(120);
        var g = UIGameOverScreen.instance!;
        Assert.Equal("游戏结束", g.lbGameOverMsg!.Value);

        // No next level after a loss: the button says it goes back to the list, and does.
        Assert.Equal("选择关卡", g.buttonContinue.lbMain!.Value);
        var changer = new RecordingSceneChanger();
        SceneChanger.Current = changer;
        d.Click(g.buttonContinue.rootObj!);
        Assert.Equal(new[] { "Load(_MainMenu,False)" }, changer.Calls);
        Assert.Equal(0, rings);
        Assert.Equal(0f, g.ratingRectT!.SizeDelta.X);
        Assert.False(g.rating4!.ActiveSelf);
    }

    [Theory]
    [InlineData(8, 500, 8)]
    [InlineData(25, 900, 25)]
    public void An_endless_run_counts_up_score_and_wave_and_keeps_only_a_better_record(int wave, int score, int expectWave)
    {
        using var d = new PlayDriver(beforeFirstFrame: () => GameControl.SetEndlessMode(true));
        // The record to beat on level 0: wave 30 with a score of 700.
        ProgressManager.CompleteEndless(0, 30, 700);
        SpawnManager.instance!.endlessScore = score;
        // The index counts from zero, so wave 8 is index 7.
        SpawnManager.instance.currentWaveIdx = wave - 1;
        GameControl.EndGame();
        Assert.True(d.H.RunUntil(UIGameOverScreen.IsShowing, 1000));
        var g = UIGameOverScreen.instance!;
        Assert.Equal("游戏结束", g.lbGameOverMsg!.Value);
        Assert.Equal("选择关卡", g.buttonContinue.lbMain!.Value);
        Assert.False(g.ratingObj!.ActiveSelf);

        var seen = new List<string>();
        for (var i = 0; i < 150; i++)
        {
            d.H.RunFrame();
            // Keeps a label only when it differs from the one before, so the list holds the steps
            // of the count-up and not one entry a frame. Wave 8 gives the nine entries 0 to 8.
            if (seen.Count == 0 || seen[^1] != g.lbEndlessWave!.Value)
                seen.Add(g.lbEndlessWave!.Value);
        }

        Assert.EndsWith(">wave: </Size></I>" + expectWave, seen[^1]);
        Assert.EndsWith(">score: </Size></I>" + score, g.lbEndlessScore!.Value);
        if (wave <= 10)
            Assert.Equal(wave + 1, seen.Count); // 0, then 1 … w one step at a time
        // The score alone decides, and wave and score are replaced together: 900 at wave 25
        // overwrites 700 at wave 30, although the wave is lower, while 500 at wave 8 changes
        // neither.
        var better = score > 700;
        Assert.Equal(better ? score : 700, ProgressManager.GetEndlessScore(0));
        Assert.Equal(better ? wave : 30, ProgressManager.GetEndlessWave(0));
    }
}
