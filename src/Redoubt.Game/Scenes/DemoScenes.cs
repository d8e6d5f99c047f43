using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Scenes;

/// <summary>The demonstration levels' picker scene "Demo_Menu", opened from the main menu.</summary>
public static class DemoScenes
{
    public const string MenuSceneName = "Demo_Menu";

    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(MenuSceneName))
            world.Scenes.Register(MenuSceneName, BuildMenu);
    }

    public static void BuildMenu(World world)
    {
        RenderSettings.SkyColor = MenuScene.SkyColor;
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Camera>();
        MenuScene.EnsureRunWide();
        EventSystem.Ensure();
        UI.UI.Init();
        var canvas = FrontEndKit.Canvas("DemoCanvas", 0);
        Demo_Menu.Build(canvas);
    }
}
