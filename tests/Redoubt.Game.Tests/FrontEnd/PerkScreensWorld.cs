using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Scenes;
using Redoubt.Game.Catalogues;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>
/// The shipped catalogues (twelve towers, the whole perk tree) with a save in a temporary
/// folder. "_MainMenu" holds a perk manager that loads the save and the three perk screens;
/// "_GameScene" a level's managers, a live machine-gun tower and the perk screen.
/// <see cref="Restart"/> forgets everything held in memory and reads the folder again, as a new
/// run of the game would.
/// </summary>
internal sealed class PerkScreensWorld : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "redoubt-perkscreens-" + Guid.NewGuid().ToString("N"));

    public PerkScreensWorld()
    {
        H = new Harness(frameLength: GameTime.FixedStep, contentRoot: RepositoryContent());
        OpenStore();
        Register();
    }

    public Harness H { get; private set; }

    public int Backs { get; private set; }

    public UnitTower? Tower { get; private set; }

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }

    private void OpenStore()
    {
        Prefs.Use(new FilePrefsStorage(folder));
        Prefs.AttachTo(H.World);
    }

    private void Register()
    {
        PerkManager.testScene = false;
        H.World.Scenes.Register("_MainMenu", _ =>
        {
            new GameObject("PerkManager").AddComponent<PerkManager>().inGameScene = false;
            MenuScreens.Build(Canvas(), () => Backs++);
        });
        H.World.Scenes.Register("_GameScene", _ =>
        {
            new GameObject("GameControl").AddComponent<GameControl>();
            new GameObject("RscManager").AddComponent<RscManager>();
            new GameObject("PerkManager").AddComponent<PerkManager>();
            new GameObject("UIControl").AddComponent<UIControl>().isGameScene = true;
            UIPerkScreen.Build(Canvas());
            Tower = GameObject.Instantiate(TowerDB.GetItem(0)!.GameObject).GetComponent<UnitTower>();
        });
    }

    private static GameObject Canvas()
    {
        EventSystem.Ensure();
        Redoubt.Game.UI.UI.Init();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1366, 768);
        return go;
    }

    /// <summary>Loads <paramref name="scene"/> and runs two frames, so every screen has started.</summary>
    public PerkManager Load(string scene = "_MainMenu")
    {
        H.World.Scenes.LoadScene(scene);
        H.RunFrames(2);
        return PerkManager.instance!;
    }

    /// <summary>A new run of the game: nothing kept in memory, the save read back from its folder.</summary>
    public void Restart()
    {
        H.Dispose();
        StaticState.ResetAll();
        H = new Harness(frameLength: GameTime.FixedStep, contentRoot: RepositoryContent());
        OpenStore();
        Register();
    }

    public void Dispose()
    {
        H.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
