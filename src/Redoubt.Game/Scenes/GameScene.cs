using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;
using Redoubt.Game.Replays;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Assembles the play scene "_GameScene": the managers that every level shares (towers, object
/// pool), the level list, and last the game controller, whose creation places the
/// chosen level template and starts the managers in order. Each level template brings its own
/// spawn manager with its waves, its resource manager with the starting resources, its ability
/// manager with the abilities it offers, its paths, build platforms, scenery, camera and light.
/// </summary>
public static class GameScene
{
    public const string SceneName = "_GameScene";

    /// <summary>Content path of the list of level templates, indexed by level id.</summary>
    public const string LevelListPath = "Levels/LevelList";

    public static readonly Color SkyColor = new(0.58f, 0.76f, 0.92f);
    public static readonly Color AmbientColor = new(0.45f, 0.46f, 0.52f);

    /// <summary>Registers the scene with the world's scene manager.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    /// <summary>The level list of the game's content, or null (with a warning) when it does not load.</summary>
    public static LevelPrefabList? LoadLevelList()
    {
        var template = Content.Load(LevelListPath);
        var list = template?.GetComponent<LevelPrefabList>();
        if (template is not null && list is null)
            Log.Warning($"{LevelListPath}.json: the template has no LevelPrefabList component.");
        return list;
    }

    /// <summary>How many levels the game's content holds (0 when the list does not load).</summary>
    public static int LevelCount()
    {
        var list = LoadLevelList();
        return list?.levelPrefabList.Count ?? 0;
    }

    public static void Build(World world) => Build(world, null, null);

    /// <summary>
    /// The play scene around <paramref name="demoLevel"/> instead of the campaign's level: the
    /// pause and game-over screens lead back to <paramref name="backTo"/>, and nothing of the
    /// campaign's progress is written. A null level (it did not load) leaves the scene without a level.
    /// </summary>
    public static void BuildDemo(World world, GameObject? demoLevel, string backTo) => Build(world, demoLevel ?? GameObject.CreateAsset("MissingDemoLevel"), backTo);

    private static void Build(World world, GameObject? demoLevel, string? backTo)
    {
        // Before anything of the level is made: its seed, its first step, its recording (a
        // demonstration level is not kept: a recording names its level by its place in the
        // campaign). Then, before anything of it draws a random number or reads the clock, the
        // start a retried wave comes back to. A level built again for a retry keeps all of them.
        LevelRun.Begin(world, keep: demoLevel is null);
        WaveRetry.OnLevelBuilding(world);

        RenderSettings.SkyColor = SkyColor;

        // The sky material belongs to a scene: the last scene's tint must not colour this one.
        RenderSettings.Skybox = null;
        RenderSettings.AmbientColor = AmbientColor;

        // Managers first: the controller's creation calls into each of them.
        var managers = new GameObject(world, "GameManagers");
        managers.AddComponent<TowerManager>();
        managers.AddComponent<ObjectPoolManager>();

        // The path search is the level's own (it carries the level's switches: whether flyers
        // skip the platforms' mazes); a level without one gets a plain one from the paths' set-up.

        // The perk manager re-applies the bought perks on its first frame, once the level's
        // resource manager has registered.
        managers.AddComponent<PerkManager>();

        // A demonstration level is placed on its own; the campaign's list is not needed.
        GameObject? levelListObj = null;
        var listTemplate = demoLevel is null ? LoadLevelList() : null;
        if (listTemplate is not null)
            levelListObj = GameObject.Instantiate(listTemplate.GameObject);

        // The controller is made from a template so that its level list is in place when its
        // creation runs (and places the level).
        var controllerTemplate = GameObject.CreateAsset("GameControl");
        var control = controllerTemplate.AddComponent<GameControl>();
        control.lvlList = levelListObj?.GetComponent<LevelPrefabList>();
        control.levelPrefab = demoLevel;
        control.mainMenuName = backTo ?? "";
        GameObject.Instantiate(controllerTemplate);

        // The level template names the abilities it offers on its own ability manager; a
        // level without one still gets every catalogue ability with the standard resource.
        if (AbilityManager.instance is null || !AbilityManager.instance.IsAlive)
            managers.AddComponent<AbilityManager>();

        EnsureCameraAndLight(world);
        CameraRig.Build(world);
        new GameObject(world, "LevelReport").AddComponent<LevelReport>();
        // The one-time hints belong to the campaign's first levels, not to a demonstration.
        PlayUI.Build(world, demoLevel is null ? null : PlayUI.Next.WithoutTutorial());

        // The in-play settings, which the pause screen opens; on its first frame it applies the stored quality.
        UI.FrontEnd.UIOption.Build(UI.FrontEnd.FrontEndKit.Canvas("OptionsCanvas", 200), inGame: true);
        UIPauseScreen.showOptions = UI.FrontEnd.UIOption.Show;
    }

    /// <summary>A level without its own camera or light still shows: a view from the south and a sun.</summary>
    private static void EnsureCameraAndLight(World world)
    {
        var registry = RenderRegistry.Of(world);
        if (registry.MainCamera is null)
        {
            Log.Warning(LevelPrefabList.PlacedFile is { } file
                ? $"{file}: the level has no camera; a default view is used."
                : $"{LevelListPath}.json: no level was placed, so there is no level camera; a default view is used.");
            var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 26f, -20f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Engine.Camera>().FieldOfView = 50f;
        }

        if (registry.MainLight is null)
        {
            Log.Warning(LevelPrefabList.PlacedFile is { } file
                ? $"{file}: the level has no light; a default sun is used."
                : $"{LevelListPath}.json: no level was placed, so there is no level light; a default sun is used.");
            var sun = new GameObject(world, "Sun");
            sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
            sun.AddComponent<Light>().Intensity = 0.95f;
        }
    }
}
