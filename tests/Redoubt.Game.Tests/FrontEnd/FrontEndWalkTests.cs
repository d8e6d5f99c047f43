using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The whole round a player makes, by pointer events: splash, menu, level select, a won level, back, options.</summary>
public sealed class FrontEndWalkTests
{
    [Fact]
    public void Splash_menu_level_select_a_won_level_and_back_to_the_next_level_open_then_options_and_the_menu()
    {
        using var w = new FrontEndWorld(levels: 2);
        var h = w.H;
        h.World.Scenes.SceneLoaded += name =>
        {
            // The autoplayer plays the level the player picked, at a brisk pace.
            if (name == GameScene.SceneName)
            {
                new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
                h.World.Time.TimeScale = 8f;
            }
        };

        StartupScene.Start(h.World);
        h.RunFrame();
        Assert.True(UISplash.IsUp());
        var start = h.World.Time.RealSeconds;

        // The menu takes input once the splash has gone: at least 0.5 + 0.5 + 1.5 + 1 seconds in.
        w.RunUntil(() => !UISplash.IsUp() && FrontEndWorld.IsUp(UIMenuControl.instance) && !UILoadingScreen.IsShowing(), "the main menu");
        Assert.True(h.World.Time.RealSeconds - start >= 2.9, $"splash gone after {h.World.Time.RealSeconds - start:0.00} s");
        var audio = Redoubt.Game.Camera.AudioManager.instance;
        var loadingScreen = UILoadingScreen.instance;
        Assert.NotNull(audio);
        Assert.Equal(MenuScene.SceneName, h.World.Scenes.ActiveSceneName);
        Assert.Equal("version " + DevControl.GetVersion(), UIMenuControl.instance!.lbVersion!.Value);

        w.Click(UIMenuControl.instance.buttonLevelSelect);
        var ls = UILevelSelect.instance!;
        w.RunUntil(() => FrontEndWorld.IsUp(ls), "the level select");
        Assert.True(2 == ls.lvlItemList.Count, string.Join("\n", h.LogCapture.Lines.Select(l => l.Message)));
        Assert.Equal(0, UILevelSelect.selectedIdx);
        Assert.False(ls.lvlItemList[0].disabledObj!.ActiveSelf);
        Assert.True(ls.lvlItemList[1].disabledObj!.ActiveSelf);
        Assert.Equal("章节 - 1/1", ls.lbPage!.Value);
        Assert.Equal("关卡 1", ls.lvlItemList[0].lbMain!.Value);
        Assert.NotNull(ls.previewObj);

        w.Click(ls.playButton);
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == GameScene.SceneName && UILoadingScreen.loadingDone, "the play scene behind the loading screen", 600);

        // A tip was shown: the screen waits for a tap.
        Assert.True(UILoadingScreen.IsShowing());
        Assert.Contains(UILoadingScreen.instance!.labelTip!.Value, UILoadingScreen.Tips);
        h.RunFrames(30);
        Assert.Equal(UILoadingScreen.TapToContinue, UILoadingScreen.instance.label!.Value);
        h.Pointer.Click(683, 400);
        w.RunUntil(() => !UILoadingScreen.IsShowing(), "the loading screen to go");

        // The first level's hints come up (pathing now, spawning once a wave may be called); the
        // player clicks each away once it may be closed, as a reader would.
        var tut = Redoubt.Game.UI.UITutorial.instance!;
        w.RunUntil(() => tut.tutPathing!.IsOpen, "the pathing hint", 600);
        var clicked = -1.0;
        bool PlayOn()
        {
            foreach (var hint in new[] { tut.tutPathing!, tut.tutSpawn! })
            {
                if (hint.IsOpen && h.World.Time.RealSeconds - hint.showTime > 1.1 && h.World.Time.RealSeconds - clicked > 0.2)
                {
                    clicked = h.World.Time.RealSeconds;
                    h.Pointer.Click(683, 400);
                }
            }

            return GameControl.IsGameOver();
        }

        w.RunUntil(PlayOn, "the end of level 0", 400_000);
        Assert.Equal(1, Prefs.GetInt(SaveKeys.TutPathing));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.TutSpawn));
        Assert.True(GameControl.HasPlayerWon());
        var stars = GameControl.GetStarGained();
        Assert.InRange(stars, 1, 4);

        // What the game-over screen's "next level" does.
        GameControl.NextLevel();
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == MenuScene.SceneName && UILevelSelect.instance is { } l && FrontEndWorld.IsUp(l) && !UILoadingScreen.IsShowing(), "the level select after the win", 1200);
        ls = UILevelSelect.instance!;
        Assert.False(FrontEndWorld.IsUp(UIMenuControl.instance));

        // The audio manager and the loading screen are the same ones that started the run.
        Assert.Same(audio, Redoubt.Game.Camera.AudioManager.instance);
        Assert.True(audio!.IsAlive);
        Assert.Same(loadingScreen, UILoadingScreen.instance);
        Assert.Equal(1, UILevelSelect.selectedIdx);
        Assert.False(ls.lvlItemList[1].disabledObj!.ActiveSelf);
        Assert.Equal(stars, ProgressManager.GetLevelRating(0));
        Assert.Equal(stars * UILevelSelect.UILevelItem.StarWidth, ls.lvlItemList[0].ratingRectT!.SizeDelta.X);
        Assert.True(ls.lvlItemList[0].ratingObj!.ActiveSelf);
        Assert.Equal(0f, ls.lvlItemList[1].ratingRectT!.SizeDelta.X);

        w.Click(ls.backButton);
        w.RunUntil(() => FrontEndWorld.IsUp(UIMenuControl.instance), "the menu from the level select");
        w.Click(UIMenuControl.instance!.buttonOption);
        w.RunUntil(() => FrontEndWorld.IsUp(UIOption.instance), "the options");
        w.Click(UIOption.instance!.buttonBack);
        w.RunUntil(() => FrontEndWorld.IsUp(UIMenuControl.instance) && !UIOption.instance.thisObj!.ActiveSelf, "the menu from the options");
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Error);
    }
}
