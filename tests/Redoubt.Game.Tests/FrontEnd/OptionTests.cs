/*
 * Covers the options screen, both in the menu and in play, and the menu's quality switch. A press
 * is followed through up to three places: the label on the button, the static value the game
 * reads, and the number in the save folder, which OnDisk reads back. Tests run at least one frame
 * between a press and a look at the folder. Where a scene is loaded again, UIOption.instance and
 * UIMenuControl.instance are read anew, since the earlier objects belong to the scene that was
 * left.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The options screen and the menu's quick settings: what they show, store and keep.</summary>
public sealed class OptionTests
{
    /// <summary>
    /// Goes in by a real click on the menu's options button and returns once the screen is fully
    /// faded in, so its buttons can be clicked at once. The returned object is good only until the
    /// next scene load.
    /// </summary>
    private static UIOption OpenOptions(FrontEndWorld w)
    {
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        w.Click(UIMenuControl.instance!.buttonOption);
        w.RunUntil(() => FrontEndWorld.IsUp(UIOption.instance), "the options");
        return UIOption.instance!;
    }

    /// <summary>What a fresh process would read from the folder now.</summary>
    private static Dictionary<string, int> OnDisk(string folder)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        // A second storage object reads the files themselves, so a value that is still only in the
        // memory of Prefs does not show up here.
        foreach (var (k, v) in new FilePrefsStorage(folder).Load())
        {
            // Only integers are kept. Looking up a key that was not stored, or was stored as
            // another kind, throws and so fails the test.
            if (v.Kind == PrefsValueKind.Int)
                result[k] = v.IntValue;
        }

        return result;
    }

    [Fact]
    public void Without_a_stored_quality_the_screen_applies_high_and_each_press_steps_and_stores_it()
    {
        using var w = new FrontEndWorld();
        var o = OpenOptions(w);
        // Nothing has been pressed yet: opening the screen is enough to apply level 2.
        Assert.Equal(2, Application.QualityLevel);
        Assert.Equal("高", o.buttonQuality!.lbMain!.Value);

        // The index is the quality level as well: from high, 2, the first press wraps to low, 0,
        // then come normal, 1, and high, 2. The same number must be in Application and on disk
        // after each press.
        string[] labels = { "低", "正常", "高" };
        for (var i = 0; i < 3; i++)
        {
            w.Click(o.buttonQuality);
            w.H.RunFrame();
            Assert.Equal(labels[i], o.buttonQuality.lbMain.Value);
            Assert.Equal(i, Application.QualityLevel);
            Assert.Equal(i, OnDisk(w.Folder)[SaveKeys.Quality]);
        }
    }

    [Fact]
    public void The_menus_quality_switch_stores_its_level_so_the_next_scene_keeps_it()
    {
        using var w = new FrontEndWorld();
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        // This is the menu's own quality button, not the one on the options screen. It steps from
        // the default 2 to 0.
        w.Click(UIMenuControl.instance!.buttonQuality);
        w.H.RunFrame();
        Assert.Equal("低", UIMenuControl.instance.buttonQuality!.lbMain!.Value);
        Assert.Equal(0, OnDisk(w.Folder)[SaveKeys.Quality]);

        // The next scene's options screen applies the stored level, not its default.
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        Assert.Equal(0, Application.QualityLevel);
        Assert.Equal("低", UIMenuControl.instance!.buttonQuality!.lbMain!.Value);
        Assert.Equal("低", UIOption.instance!.buttonQuality!.lbMain!.Value);
    }

    /// <summary>
    /// Stored is the number on disk after a single press from the default. Two rows run against
    /// their labels: quick build stores 0 in TouchMode when it turns on, and colour rotation stores
    /// 1 when it turns off. Anyone changing the labels or the keys has to keep that inversion.
    /// </summary>
    [Fact]
    public void Each_switch_flips_its_label_and_its_key()
    {
        using var w = new FrontEndWorld();
        var o = OpenOptions(w);
        (UIButton Button, string Key, string Before, string After, int Stored)[] cases =
        {
            (o.buttonSound!, SaveKeys.Sound, "开", "关", 0),
            (o.buttonShake!, SaveKeys.CamShake, "关", "开", 1),
            (o.buttonQuickBuild!, SaveKeys.TouchMode, "关", "开", 0),
            (o.buttonBigUI!, SaveKeys.BigUI, "正常", "大", 1),
            (o.buttonColorRotation!, SaveKeys.ColorRotation, "开", "关", 1),
        };
        foreach (var c in cases)
        {
            Assert.Equal(c.Before, c.Button.lbMain!.Value);
            w.Click(c.Button);
            w.H.RunFrame();
            Assert.Equal(c.After, c.Button.lbMain.Value);
            Assert.Equal(c.Stored, OnDisk(w.Folder)[c.Key]);
        }

        // These static fields are what the game itself reads, so they must have followed the
        // presses along with the labels and the keys. Touch mode is false because quick build is
        // on.
        Assert.False(AudioManager.soundOn);
        Assert.True(CameraControl.enableCamShake);
        Assert.False(UIControl.touchMode);
        Assert.True(UIControl.enableBigUI);
        Assert.False(Redoubt.Game.Decor.Skybox_ColorChanger.enableColorChange);
    }

    [Fact]
    public void The_confirmation_opens_and_closes_by_its_button_closes_on_sound_and_stays_on_colour_rotation()
    {
        using var w = new FrontEndWorld();
        var o = OpenOptions(w);
        Assert.False(o.canvasClearPanel!.GameObject.ActiveSelf);

        w.Click(o.buttonClearProgress);
        Assert.True(o.confirmingClear);
        // confirmingClear changes with the press, but the panel fades over several frames; fifteen
        // are enough to reach full alpha here, and to be inactive again after the closing press
        // below.
        w.H.RunFrames(15);
        Assert.Equal(1f, o.canvasClearPanel.Alpha);
        o.OnClearProgressButton();
        Assert.False(o.confirmingClear);
        w.H.RunFrames(15);
        Assert.False(o.canvasClearPanel.GameObject.ActiveSelf);

        // No frames run from here on, so the flag is what tells whether a press on another setting
        // closes the confirmation: colour rotation leaves it open, sound closes it.
        o.OnClearProgressButton();
        o.OnColorRotationButton();
        Assert.True(o.confirmingClear);
        o.OnSoundButton();
        Assert.False(o.confirmingClear);

        // Hiding the screen closes it at once.
        o.OnClearProgressButton();
        UIOption.Hide();
        // Checked without running a frame, so hiding the screen has to skip the panel's fade.
        Assert.False(o.confirmingClear);
        Assert.False(o.canvasClearPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clearing_all_progress_keeps_the_settings_says_so_and_reloads_the_menu()
    {
        using var w = new FrontEndWorld();
        // The save holds one value of each sort that clearing must remove: progress, stars and a
        // tutorial flag.
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, 2);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 0), 4);
        Prefs.SetInt(SaveKeys.TutPathing, 1);
        var o = OpenOptions(w);
        // Each of the five settings is moved off its default, so a clear that reset one of them
        // would show as a difference from the snapshot.
        o.OnSoundButton();
        o.OnQualityButton();
        o.OnShakeButton();
        o.OnBigUIButton();
        o.OnQuickBuildButton();
        w.H.RunFrame();
        var before = OnDisk(w.Folder);
        // Kept so that the menu built by the reload can be told from this one.
        var oldMenu = UIMenuControl.instance;

        w.Click(o.buttonClearProgress);
        // The confirm button sits on the fading panel, so the click on it waits some frames after
        // the panel is opened.
        w.H.RunFrames(12);
        w.Click(o.buttonClearConfirm);
        w.RunUntil(() => MenuMessage.lastMessage == UIOption.ProgressResetMessage, "the reset message", 60);
        // The reload is over when a different menu instance exists and the loading screen has
        // gone; either alone could be true too early.
        w.RunUntil(() => UIMenuControl.instance is { } m && m != oldMenu && !UILoadingScreen.IsShowing(), "the reloaded menu", 300);

        var after = OnDisk(w.Folder);
        foreach (var key in new[] { SaveKeys.Sound, SaveKeys.Quality, SaveKeys.CamShake, SaveKeys.BigUI, SaveKeys.TouchMode })
            Assert.Equal(before[key], after[key]);
        // Progress and stars stay on disk as zeros, and these lookups would throw if the keys were
        // missing, whereas the tutorial key is removed altogether.
        Assert.Equal(0, after[SaveKeys.Progress]);
        Assert.Equal(0, after[SaveKeys.Indexed(SaveKeys.LevelStarPrefix, 0)]);
        Assert.False(after.ContainsKey(SaveKeys.TutPathing));
        Assert.Equal(0, ProgressManager.GetProgress());
        // The rebuilt screen shows the kept settings: sound off and, after one press from high,
        // low quality.
        Assert.Equal("关", UIOption.instance!.buttonSound!.lbMain!.Value);
        Assert.Equal("低", UIOption.instance.buttonQuality!.lbMain!.Value);
    }

    [Fact]
    public void Resetting_the_tutorial_clears_its_five_flags_and_says_so()
    {
        using var w = new FrontEndWorld();
        foreach (var k in UIOption.TutorialKeys)
            Prefs.SetInt(k, 1);
        var o = OpenOptions(w);
        w.Click(o.buttonResetTutorial);
        w.H.RunFrame();
        Assert.Equal(UIOption.TutorialResetMessage, MenuMessage.lastMessage);
        // The flags are set to 0, not deleted, so all the keys must still be found in the folder.
        var disk = OnDisk(w.Folder);
        Assert.All(UIOption.TutorialKeys, k => Assert.Equal(0, disk[k]));
    }

    [Fact]
    public void The_in_play_copy_has_the_smaller_set_and_its_back_button_only_hides_it()
    {
        using var w = new FrontEndWorld();
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        var canvas = FrontEndKit.Canvas("PauseCanvas", 50);
        // Builds a second options screen while the menu scene is loaded. The static UIOption.Show
        // below then acts on this copy, not on the menu's own.
        var o = UIOption.Build(canvas, inGame: true);
        w.H.RunFrames(2);
        Assert.Null(o.buttonClearProgress);
        Assert.Null(o.buttonResetTutorial);
        Assert.Null(o.buttonQuickBuild);
        Assert.Null(o.buttonBigUI);
        Assert.NotNull(o.buttonSound);

        UIOption.Show();
        w.RunUntil(() => FrontEndWorld.IsUp(o), "the in-play options");
        // Remembered before the menu is hidden, and asserted at the end: had the menu not been
        // showing at this point, finding it hidden after the back press would prove nothing.
        var menuShown = UIMenuControl.instance!.thisObj!.ActiveSelf;
        // The menu is hidden by hand so that a back button which also brought the menu up would be
        // noticed.
        UIMenuControl.instance._Hide(true);
        w.Click(o.buttonBack);
        w.RunUntil(() => !o.thisObj!.ActiveSelf, "the in-play options to hide");
        Assert.False(UIMenuControl.instance.thisObj!.ActiveSelf);
        Assert.True(menuShown);
    }

    [Fact]
    public void On_the_desktop_the_touch_settings_give_way_to_the_window_and_the_volume_with_no_gap()
    {
        using var w = new FrontEndWorld();
        // Both values are set before the menu scene loads, because the screen picks its rows from
        // them when it is built.
        DevControl.isMobile = false;
        Application.HasWindow = true;
        var o = OpenOptions(w);
        Assert.False(o.buttonQuickBuild!.rootObj!.ActiveInHierarchy);
        Assert.False(o.buttonBigUI!.rootObj!.ActiveInHierarchy);
        Assert.True(o.buttonWindow!.rootObj!.ActiveInHierarchy);

        // Sound, quality, colour, shake, window, volume, tutorial, progress: eight rows, stacked.
        var clearRow = o.buttonClearProgress!.rootT!.Parent!.GameObject.GetComponent<Redoubt.Engine.UI.RectTransform>()!;
        // The first row lies at 84 and each further one 52 on, so the eighth, with seven steps
        // before it, is at 84 + 364 = 448. A hidden touch row that still took up space would push
        // it further.
        Assert.Equal(84f + (7 * 52f), clearRow.AnchoredPosition.Y);

        w.Click(o.buttonWindow);
        Assert.Equal(new WindowRequest(1600, 900, false), Application.TakeWindowRequest());
        Assert.Equal("1600 x 900", o.buttonWindow.lbMain!.Value);
        // Two more presses without taking a request in between: the one taken next is that of the
        // last press, full screen at 1920 by 1080.
        o.OnWindowButton();
        o.OnWindowButton();
        Assert.Equal(new WindowRequest(1920, 1080, true), Application.TakeWindowRequest());
        Assert.Equal("全屏", o.buttonWindow.lbMain.Value);

        // With notify set the slider runs its change handler as a drag would, which carries 0.4 to
        // AudioManager, the label and the master volume.
        o.sliderVolume!.Set(0.4f, notify: true);
        Assert.Equal(0.4f, AudioManager.volume, 3);
        Assert.Equal("40%", o.lbVolume!.Value);
        Assert.Equal(0.4f, Application.MasterVolume, 3);
        o.OnSoundButton();
        // The master volume combines the slider and the sound switch: 0.4 while sound is on, 0
        // once it is off.
        Assert.Equal(0f, Application.MasterVolume);
    }

    [Fact]
    public void The_play_scene_has_the_in_play_options_which_apply_the_stored_quality()
    {
        using var w = new FrontEndWorld();
        // Level 1 differs from the default of 2, so the checks fail if the play scene applies the
        // default instead of the stored value.
        Prefs.SetInt(SaveKeys.Quality, 1);
        GameRunner.Start(w.H.World, new GameOptions { Level = 0 });
        w.H.RunFrames(3);
        Assert.Equal(1, Application.QualityLevel);
        Assert.True(UIOption.instance!.inGameMenu);
        Assert.Equal("正常", UIOption.instance.buttonQuality!.lbMain!.Value);
        // The screen has not been shown, so the stored quality is applied when it is built, not
        // when it opens.
        Assert.False(UIOption.instance.thisObj!.ActiveSelf);
    }

    [Fact]
    public void Options_and_progress_hold_in_a_fresh_run_on_the_same_folder()
    {
        // The folder is passed to both worlds, so neither owns it and disposing the first leaves
        // the files for the second. That is why this test deletes it itself, in the finally block.
        var folder = Path.Combine(Path.GetTempPath(), "redoubt-fe-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new FrontEndWorld(dataFolder: folder))
            {
                var o = OpenOptions(w);
                o.OnSoundButton();
                o.OnQualityButton();
                o.OnShakeButton();
                ProgressManager.CompleteLevel(0, 3);
                // A frame runs before the world is disposed, as before the other reads of the
                // folder.
                w.H.RunFrame();
            }

            // A new harness resets every class-wide value, as a new process starts without them.
            using (var w = new FrontEndWorld(dataFolder: folder))
            {
                // Low quality is stored, yet the level is still 2: the stored value takes effect
                // only once a scene builds the options screen.
                Assert.Equal(2, Application.QualityLevel);
                var o = OpenOptions(w);
                Assert.Equal("关", o.buttonSound!.lbMain!.Value);
                Assert.Equal("低", o.buttonQuality!.lbMain!.Value);
                Assert.Equal("开", o.buttonShake!.lbMain!.Value);
                o.OnBackButton();
                UIMenuControl.instance!.OnLevelSelectButton();
                w.RunUntil(() => FrontEndWorld.IsUp(UILevelSelect.instance), "the level select");
                // Completing level 0 with three stars was saved as progress 1, so the next level
                // is selected and level 0 shows three star widths.
                Assert.Equal(1, UILevelSelect.selectedIdx);
                Assert.Equal(3 * UILevelSelect.UILevelItem.StarWidth, UILevelSelect.instance!.lvlItemList[0].ratingRectT!.SizeDelta.X);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
