using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Scenes;

/// <summary>The start-up scene: the splash, which loads the main menu behind it.</summary>
public static class StartupScene
{
    public const string SceneName = "_Startup";

    /// <summary>Registers every scene of the front end and of play.</summary>
    public static void RegisterAll(World world)
    {
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneName, Build);
        MenuScene.Register(world);
        if (!world.Scenes.IsRegistered(GameScene.SceneName))
            GameScene.Register(world);
        DemoScenes.Register(world);
    }

    /// <summary>Registers the scenes and opens the start-up scene, as a bare start of the game does.</summary>
    public static void Start(World world)
    {
        world.MakeCurrent();
        RegisterAll(world);
        world.Scenes.LoadScene(SceneName);
    }

    public static void Build(World world)
    {
        RenderSettings.SkyColor = new Color(0.07f, 0.09f, 0.13f);

        // The sky material belongs to a scene: the last scene's tint must not colour this one.
        RenderSettings.Skybox = null;
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Camera>();
        MenuScene.EnsureRunWide();
        EventSystem.Ensure();
        UISplash.Build();
    }
}
