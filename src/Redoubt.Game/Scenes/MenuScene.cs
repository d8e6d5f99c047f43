using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Assembles the menu scene "_MainMenu": the main menu, the level select with its map preview,
/// the options, a perk manager, a camera that looks at the previewed map, and a sun.
/// </summary>
public static class MenuScene
{
    public const string SceneName = "_MainMenu";

    public static readonly Color SkyColor = new(0.42f, 0.58f, 0.78f);

    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneName, Build);
    }

    public static void Build(World world)
    {
        RenderSettings.SkyColor = SkyColor;

        // The sky material belongs to a scene: the last scene's tint must not colour this one.
        RenderSettings.Skybox = null;
        RenderSettings.AmbientColor = GameScene.AmbientColor;

        // The stored quality holds from the first frame the menu shows.
        Application.SetQualityLevel(Prefs.GetInt(SaveKeys.Quality, 2), true);
        // Touch mode is a setting of the touch build only; the desktop build keeps its own.
        if (DevControl.IsMobile())
            UIControl.LoadTouchMode();
        UIControl.LoadBigUI();
        EnsureRunWide();

        // The map preview sits at the origin; the camera looks past the menu column on the left.
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(-9f, 30f, -24f);
        cam.Transform.LookAt(new Vector3(-4f, 0f, 0f));
        cam.AddComponent<Engine.Camera>().FieldOfView = 50f;
        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.95f;

        // The sky walks round the colour wheel; with rotation off it keeps watching the options' switch.
        new GameObject(world, "Sky").AddComponent<Skybox_ColorChanger>().isMenu = true;

        var managers = new GameObject(world, "MenuManagers");
        managers.AddComponent<PerkManager>().inGameScene = false;
        LevelPrefabList? list = null;
        if (GameScene.LoadLevelList() is { } template)
            list = GameObject.Instantiate(template.GameObject).GetComponent<LevelPrefabList>();

        EventSystem.Ensure();
        UI.UI.Init();
        var canvas = FrontEndKit.Canvas("MenuCanvas", 0);
        UIMenuControl.Build(canvas);
        UILevelSelect.Build(canvas, list);
        UIOption.Build(canvas, inGame: false);
        MenuScreens.Build(canvas, static () => UILevelSelect.Show());
        MenuMessage.Build(canvas);

        // The upgrade hint (the level select asks for it) and, once, the completion screen.
        PlayUI.BuildTutorial(canvas, isGameScene: false);
        PlayUI.BuildCompletion(canvas);
        Progress.ProgressManager.showCompletion = UICompletion.EnableShow;

        // A level started from here has a player: its hints are shown.
        PlayUI.Next.tutorial = true;
    }

    /// <summary>The objects that live for the whole run: the audio manager and the loading screen.</summary>
    public static void EnsureRunWide()
    {
        if (AudioManager.instance is not { IsAlive: true })
            new GameObject("AudioManager").AddComponent<AudioManager>();
        UILoadingScreen.Ensure();
    }
}
