/*
 * Opens the level select in the real menu scene and compares what it shows with the progress,
 * stars and endless records stored beforehand. A test creates a FrontEndWorld, which points Prefs
 * at its folder, writes its save if it needs one, and only then calls OpenMenu, so the save is in
 * place when the scene loads. Presses go through w.Click, which sends a pointer click and asserts
 * that the button is on top, or straight to a handler, which leaves only the handler's own checks
 * in the way. The selection and the game mode are read from static members of UILevelSelect and
 * GameControl.
 */
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The level select as progress, records and presses shape it.</summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Waits for IsUp, which needs an active, interactable screen at full alpha, so a click made
    /// right after this call does not land in the middle of a fade.
    /// </summary>
    private static UILevelSelect OpenMenu(FrontEndWorld w)
    {
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        UIMenuControl.instance!.OnLevelSelectButton();
        w.RunUntil(() => FrontEndWorld.IsUp(UILevelSelect.instance), "the level select");
        return UILevelSelect.instance!;
    }

    /// <summary>
    /// Writes the save as integers: the flag that a save exists, the progress count, and one star
    /// key per level from index 0. StoreProgress(2, 6, 4) gives level 0 six stars and level 1 four;
    /// without star arguments only the first two keys are written. Call it after the world is
    /// created, or Prefs would not yet point at its folder.
    /// </summary>
    private static void StoreProgress(int progress, params int[] stars)
    {
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, progress);
        for (var i = 0; i < stars.Length; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, i), stars[i]);
    }

    /// <summary>
    /// With two levels the expected selection is the smaller of progress and 1: progress 0 selects
    /// index 0, while 1, 2 and 30 select index 1. The second level opens from progress 1, and the
    /// completed label needs progress 2, the length of the list.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 1, true, true)]

    // More progress than levels (a save from a longer campaign): the last level, never past the list.
    [InlineData(30, 1, true, true)]
    public void Progress_opens_levels_in_order_and_selects_the_newest_one_within_the_list(int progress, int selected, bool secondOpen, bool completed)
    {
        using var w = new FrontEndWorld(levels: 2);
        StoreProgress(progress, 3, 2);
        var ls = OpenMenu(w);

        Assert.Equal(selected, UILevelSelect.selectedIdx);
        Assert.False(ls.lvlItemList[0].disabledObj!.ActiveSelf);
        Assert.Equal(!secondOpen, ls.lvlItemList[1].disabledObj!.ActiveSelf);
        Assert.Equal(completed, ls.lbCompleted!.GameObject.ActiveSelf);
        Assert.True(FrontEndKit.IsInteractable(ls.playButton));
        Assert.True(FrontEndKit.IsInteractable(ls.difficultyButton));

        // Endless is offered on completed levels only.
        Assert.Equal(selected < progress, FrontEndKit.IsInteractable(ls.endlessButton));
        // The width of the rating bar is the star count times StarWidth, and StoreProgress gave
        // level 0 three stars whatever the progress is.
        Assert.Equal(3 * UILevelSelect.UILevelItem.StarWidth, ls.lvlItemList[0].ratingRectT!.SizeDelta.X);
        var filled = ls.lvlItemList[0].ratingRectT!.Transform;
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => filled.GetChild(i).GameObject.ActiveSelf));
    }

    /// <summary>
    /// No save is written here, so level 1 is locked and only level 0 can be played.
    /// </summary>
    [Fact]
    public void A_locked_level_cannot_be_started_and_a_second_press_on_the_selection_changes_nothing()
    {
        using var w = new FrontEndWorld(levels: 2);
        var ls = OpenMenu(w);
        w.Click(ls.lvlItemList[1]);
        Assert.Equal(1, UILevelSelect.selectedIdx);
        Assert.False(FrontEndKit.IsInteractable(ls.playButton));
        // Calling the handler passes by the disabled button, so this checks that the handler
        // itself refuses a locked level. The thirty frames give a load that started by mistake
        // time to show.
        ls.OnPlayButton();
        w.H.RunFrames(30);
        Assert.Equal(MenuScene.SceneName, w.H.World.Scenes.ActiveSceneName);
        Assert.False(UILoadingScreen.IsShowing());

        w.Click(ls.lvlItemList[0]);
        // Same compares references, so a preview rebuilt with identical content would still fail:
        // pressing the selected level must leave the object alone.
        var preview = ls.previewObj;
        ls.OnItem(0);
        Assert.Same(preview, ls.previewObj);
        Assert.True(FrontEndKit.IsInteractable(ls.playButton));
    }

    [Fact]
    public void Six_stars_show_four_in_the_bar_and_the_fifth_and_sixth_marks_and_an_endless_record_shows_score_and_wave()
    {
        using var w = new FrontEndWorld(levels: 2);
        StoreProgress(2, 6, 4);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, 0), 1200);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.EndlessWavePrefix, 0), 15);
        var ls = OpenMenu(w);

        var six = ls.lvlItemList[0];
        // The bar stops at four widths even for six stars. The marks count from zero, so rating4
        // is the fifth star and rating5 the sixth, and level 1 with four stars fills the bar
        // without lighting rating4.
        Assert.Equal(4 * UILevelSelect.UILevelItem.StarWidth, six.ratingRectT!.SizeDelta.X);
        Assert.True(six.rating4!.ActiveSelf);
        Assert.True(six.rating5!.ActiveSelf);
        Assert.False(ls.lvlItemList[1].rating4!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(six.ratingRectT.Transform.GetChild(i).GameObject.ActiveSelf));
        var four = ls.lvlItemList[1].ratingRectT!.Transform;
        Assert.Equal(new[] { true, true, true, true }, Enumerable.Range(0, 4).Select(i => four.GetChild(i).GameObject.ActiveSelf));
        // Value keeps the markup tags, while GetVisibleText gives the text without them, as the
        // player reads it.
        Assert.Equal("1200 <I><size=14>(波数-15)</size></I>", six.lbAlt!.Value);
        Assert.Equal("1200 (波数-15)", six.lbAlt.GetVisibleText());
        Assert.Equal("", ls.lvlItemList[1].lbAlt!.Value);
    }

    [Fact]
    public void Difficulty_cycles_with_its_note_and_endless_switches_the_play_label_and_the_mode()
    {
        using var w = new FrontEndWorld(levels: 2);
        // Progress 1 completes level 0 and leaves level 1 open but not completed, so the menu
        // starts on level 1 and level 0 has to be clicked before endless is offered.
        StoreProgress(1, 2);
        var ls = OpenMenu(w);
        w.Click(ls.lvlItemList[0]);

        Assert.Equal("正常", ls.difficultyButton!.lbMain!.Value);
        Assert.Equal("- 完成后最多可获得4颗星星", ls.lbDifficulty!.Value);
        // The labels follow the presses, starting from normal, which is value 0: the first press
        // gives hard and 1, the second hell and 2, the third wraps to normal and 0. The star limit
        // in the note is four plus that value.
        string[] labels = { "困难", "地狱", "正常" };
        string[] notes = { "- 完成后最多可获得5颗星星", "- 完成后最多可获得6颗星星", "- 完成后最多可获得4颗星星" };
        for (var i = 0; i < 3; i++)
        {
            w.Click(ls.difficultyButton);
            Assert.Equal(labels[i], ls.difficultyButton.lbMain.Value);
            Assert.Equal(notes[i], ls.lbDifficulty.Value);
            Assert.Equal((i + 1) % 3, (int)GameControl.GetDifficulty());
        }

        w.Click(ls.endlessButton);
        Assert.Equal("开始 <size=18>(无限)</size>", ls.playButton!.lbMain!.Value);
        Assert.Equal("开始 (无限)", ls.playButton.lbMain.GetVisibleText());
        // Endless has no difficulty choice, so its button is disabled and its note emptied.
        Assert.False(FrontEndKit.IsInteractable(ls.difficultyButton));
        Assert.Equal("", ls.lbDifficulty.Value);

        // The newest open level has no record to play endless on: it starts in normal mode.
        w.Click(ls.lvlItemList[1]);
        Assert.Equal("开始", ls.playButton.lbMain.Value);
        Assert.True(FrontEndKit.IsInteractable(ls.difficultyButton));
        w.Click(ls.playButton);
        Assert.False(GameControl.InEndlessMode());
        Assert.Equal(1, GameControl.levelID);
        w.H.RunFrames(2);
        Assert.True(UILoadingScreen.IsShowing());
    }

    [Fact]
    public void Pages_hold_four_levels_slide_in_half_a_second_and_ignore_presses_while_sliding()
    {
        using var w = new FrontEndWorld(levels: 9);
        var ls = OpenMenu(w);
        Assert.Equal(3, ls.pageObjList.Count);
        Assert.Equal("章节 - 1/3", ls.lbPage!.Value);
        // Nine levels at four to a page make pages of 4, 4 and 1. Page numbers in this map and in
        // ls.page start at 1, while pageObjList is indexed from 0, so pageObjList[1] below is page
        // 2.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3 }, ls.itemToPageMap);
        Assert.False(FrontEndKit.IsInteractable(ls.prevButton));

        w.Click(ls.nextButton);
        Assert.True(ls.swiping);
        // This press comes during the slide and must be dropped; if it counted, the page would be
        // 3.
        ls.OnNextButton();
        Assert.Equal(2, ls.page);
        w.RunUntil(() => !ls.swiping, "the end of the slide", 40);
        Assert.Equal("章节 - 2/3", ls.lbPage.Value);
        Assert.Equal(0f, ls.pageObjList[1].GetComponent<Redoubt.Engine.UI.RectTransform>()!.AnchoredPosition.X);
        Assert.True(FrontEndKit.IsInteractable(ls.prevButton));

        ls.OnNextButton();
        w.RunUntil(() => !ls.swiping, "the second slide", 40);
        Assert.Equal(3, ls.page);
        Assert.False(FrontEndKit.IsInteractable(ls.nextButton));
        // On the last page the handler has to hold the page at 3 by itself, as this call does not
        // go through the disabled button.
        ls.OnNextButton();
        Assert.Equal(3, ls.page);
    }
}
