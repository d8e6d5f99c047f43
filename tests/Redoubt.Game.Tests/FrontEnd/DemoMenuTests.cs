using Redoubt.Game.Scenes;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The demonstration levels' picker, opened from the main menu.</summary>
public sealed class DemoMenuTests
{
    [Fact]
    public void Hovering_a_demo_shows_its_description_leaving_clears_it_and_back_returns_to_the_menu()
    {
        using var w = new FrontEndWorld();
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(3);
        w.Click(UIMenuControl.instance!.buttonDemo);
        w.RunUntil(() => w.H.World.Scenes.ActiveSceneName == DemoScenes.MenuSceneName && !UILoadingScreen.IsShowing(), "the demo menu", 300);

        var demo = w.H.World.FindObject("DemoMenu")!.GetComponent<Demo_Menu>()!;
        Assert.Equal(4, demo.levelInfoList.Count);
        Assert.Equal("", demo.lbTooltip!.Value);
        demo.OnHoverButton(demo.buttonList[2].rootObj!);
        Assert.Equal("A level with branching path, each travel through island(s) of buildable grid.\nThe creep will choose the shortest route to their destination\nThis level uses procedural generation for the incoming creep", demo.lbTooltip.Value);
        demo.OnExitButton(demo.buttonList[2].rootObj);
        Assert.Equal("", demo.lbTooltip.Value);

        // Demonstration levels this build does not carry cannot be pressed.
        Assert.False(FrontEndKit.IsInteractable(demo.buttonList[0]));

        w.Click(w.H.World.FindObject("ButtonBack")!);
        w.RunUntil(() => w.H.World.Scenes.ActiveSceneName == MenuScene.SceneName && FrontEndWorld.IsUp(UIMenuControl.instance) && !UILoadingScreen.IsShowing(), "the menu again", 300);
    }
}
