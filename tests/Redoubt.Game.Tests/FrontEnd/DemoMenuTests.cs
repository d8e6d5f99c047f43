/*
 * Drives the demo menu by pointer clicks and direct calls in a FrontEndWorld, from the main menu
 * into a demo and back again. OpenDemoMenu does the common first part and returns the Demo_Menu
 * component of the loaded scene. One test covers the tooltip, a button without its level file and
 * the way back; the other has an automatic player win a demo, then leaves through the game-over
 * button and through GameControl.NextLevel. Scene changes run over several frames behind a loading
 * screen, so the tests wait on conditions and give each wait a limit.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The demonstration levels' picker, opened from the main menu, and the way into a demo and back.</summary>
public sealed class DemoMenuTests
{
    private static Demo_Menu OpenDemoMenu(FrontEndWorld w)
    {
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        w.Click(UIMenuControl.instance!.buttonDemo);
        // The scene becomes active while the loading screen may still be showing, so both
        // conditions are needed before the menu's buttons are clicked.
        w.RunUntil(() => w.H.World.Scenes.ActiveSceneName == DemoScenes.MenuSceneName && !UILoadingScreen.IsShowing(), "the demo menu", 300);
        return w.H.World.FindObject("DemoMenu")!.GetComponent<Demo_Menu>()!;
    }

    [Fact]
    public void Hovering_a_demo_shows_its_description_leaving_clears_it_and_back_returns_to_the_menu()
    {
        using var w = new FrontEndWorld();

        // A demonstration level whose template this build lacks cannot be pressed.
        File.Delete(Path.Combine(w.ContentRoot, "Levels", "Demo_Platform.json"));
        var demo = OpenDemoMenu(w);
        Assert.Equal(4, demo.levelInfoList.Count);
        Assert.Equal("", demo.lbTooltip!.Value);
        demo.OnHoverButton(demo.buttonList[2].rootObj!);
        Assert.Equal("A level with branching path, each travel through island(s) of buildable grid.\nThe creep will choose the shortest route to their destination\nThis level uses procedural generation for the incoming creep", demo.lbTooltip.Value);
        demo.OnExitButton(demo.buttonList[2].rootObj);
        Assert.Equal("", demo.lbTooltip.Value);

        Assert.True(FrontEndKit.IsInteractable(demo.buttonList[0]));
        Assert.True(FrontEndKit.IsInteractable(demo.buttonList[2]));
        Assert.False(FrontEndKit.IsInteractable(demo.buttonList[3]));
        // Calling the handler directly gets past the disabled button, so this checks that the
        // handler itself also refuses to leave the menu.
        demo.OnButton(demo.buttonList[3].rootObj, 0);
        w.H.RunFrames(2);
        Assert.Equal(DemoScenes.MenuSceneName, w.H.World.Scenes.ActiveSceneName);

        w.Click(w.H.World.FindObject("ButtonBack")!);
        w.RunUntil(() => w.H.World.Scenes.ActiveSceneName == MenuScene.SceneName && FrontEndWorld.IsUp(UIMenuControl.instance) && !UILoadingScreen.IsShowing(), "the menu again", 300);
    }

    [Fact]
    public void A_demo_opened_from_its_button_plays_to_the_end_and_its_game_over_buttons_lead_back_to_the_demo_menu()
    {
        using var w = new FrontEndWorld();
        var h = w.H;
        h.World.Scenes.SceneLoaded += name =>
        {
            // Just the looped demo gets an automatic player and eightfold speed; the second demo
            // below is left through NextLevel without being played.
            if (name == "Demo_LinearLoop")
            {
                new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
                h.World.Time.TimeScale = 8f;
            }
        };

        var demo = OpenDemoMenu(w);
        // Lines logged before the demo is entered are left out of the check at the end.
        var logFrom = h.LogCapture.Lines.Count;
        w.Click(demo.buttonList[1]);
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == "Demo_LinearLoop", "the demo", 10);
        Assert.Equal("Levels/Demo_LinearLoop.json", LevelPrefabList.PlacedFile);

        w.RunUntil(GameControl.IsGameOver, "the end of the demo", 400_000);
        Assert.True(GameControl.HasPlayerWon());
        var over = UIGameOverScreen.instance!;
        // The screen is up before its stars have finished, so the wait also covers displayingStar
        // before the button is clicked.
        w.RunUntil(() => FrontEndWorld.IsUp(over) && !over.displayingStar, "the game-over screen", 3000);

        w.Click(over.buttonMainMenu);
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == DemoScenes.MenuSceneName && !UILoadingScreen.IsShowing(), "the demo menu after the demo", 1200);

        // The demo's sky tint stays behind with the demo.
        Assert.Equal(MenuScene.SkyColor, RenderSettings.EffectiveSkyColor);

        // The game-over screen's "next level" leads back to the demo menu as well, never to the level select.
        demo = h.World.FindObject("DemoMenu")!.GetComponent<Demo_Menu>()!;
        w.Click(demo.buttonList[0]);
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == "Demo_Linear", "the second demo", 10);
        h.RunFrames(3);
        GameControl.NextLevel();
        w.RunUntil(() => h.World.Scenes.ActiveSceneName == DemoScenes.MenuSceneName && !UILoadingScreen.IsShowing(), "the demo menu again", 1200);
        // NextLevel after a normal level leads to the level select; a flag left set here would
        // send the player there on the next visit to the main menu.
        Assert.False(UIMenuControl.straightToLevelSelect);
        // No line above Info may appear during the whole round trip, apart from messages that
        // contain GetUnusedAudioSourceIdx.
        Assert.DoesNotContain(h.LogCapture.Lines.Skip(logFrom), l => l.Level != LogLevel.Info && !l.Message.Contains("GetUnusedAudioSourceIdx", StringComparison.Ordinal));
    }
}
