using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Scenes;

/// <summary>
/// The demonstration levels' picker scene "Demo_Menu", opened from the main menu, and the four
/// demonstration scenes it opens. Each demonstration scene is the play scene around its own level
/// template (content/Levels/ and the scene's name); the campaign's level list never holds them,
/// and their results are not written to the campaign's progress.
/// </summary>
public static class DemoScenes
{
    public const string MenuSceneName = "Demo_Menu";

    /// <summary>The scene names of the demonstration levels, each also the name of its level template.</summary>
    public static IEnumerable<string> LevelNames
    {
        get
        {
            foreach (var (name, _) in Demo_Menu.Levels)
                yield return name;
        }
    }

    /// <summary>Content path of the template of demonstration level <paramref name="name"/>.</summary>
    public static string TemplatePath(string name) => "Levels/" + name;

    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(MenuSceneName))
            world.Scenes.Register(MenuSceneName, BuildMenu);
        foreach (var name in LevelNames)
        {
            if (!world.Scenes.IsRegistered(name))
                world.Scenes.Register(name, w => BuildLevel(w, name));
        }
    }

    /// <summary>Whether demonstration level <paramref name="name"/> can be opened: its scene is known and its template ships.</summary>
    public static bool IsPlayable(World world, string name) =>
        world.Scenes.IsRegistered(name) && File.Exists(System.IO.Path.Combine(Content.Root, TemplatePath(name) + ".json"));

    public static void BuildMenu(World world)
    {
        RenderSettings.SkyColor = MenuScene.SkyColor;

        // The sky material belongs to a scene: the last scene's tint must not colour this one.
        RenderSettings.Skybox = null;
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Camera>();
        MenuScene.EnsureRunWide();
        EventSystem.Ensure();
        UI.UI.Init();
        var canvas = FrontEndKit.Canvas("DemoCanvas", 0);
        Demo_Menu.Build(canvas);
    }

    /// <summary>
    /// The play scene around demonstration level <paramref name="name"/>. It plays its own waves
    /// (the campaign's endless list is not used), and its game-over and pause screens lead back
    /// to the demo menu.
    /// </summary>
    public static void BuildLevel(World world, string name)
    {
        MenuScene.EnsureRunWide();
        GameScene.BuildDemo(world, Content.Load(TemplatePath(name)), MenuSceneName);
    }
}
