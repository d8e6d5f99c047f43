using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>
/// A headless run of the front end on a store in a temporary folder, with the game's content
/// except for the level list, which holds <paramref name="levels"/> copies of level 0.
/// </summary>
internal sealed class FrontEndWorld : IDisposable
{
    public FrontEndWorld(int levels = 2, string? dataFolder = null, int seed = 1)
    {
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "redoubt-fe-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        ContentRoot = MakeContent(levels);
        H = new Harness(seed, contentRoot: ContentRoot);
        Prefs.Use(new FilePrefsStorage(Folder));
        Prefs.AttachTo(H.World);
        H.World.MakeCurrent();
        StartupScene.RegisterAll(H.World);
    }

    public Harness H { get; }

    public string Folder { get; }

    public string ContentRoot { get; }

    private bool OwnsFolder { get; }

    /// <summary>A copy of the game's content (its JSON; the fonts stay behind) with a level list of its own.</summary>
    private static string MakeContent(int levels)
    {
        var root = Directory.CreateTempSubdirectory("redoubt-fe-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(LevelContent.Root, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(LevelContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var lv = Path.Combine(root, "Levels");

        var entries = string.Join(", ", Enumerable.Repeat("{ \"$template\": \"Levels/Level0\" }", levels));
        File.WriteAllText(Path.Combine(lv, "LevelList.json"), "{ \"name\": \"LevelList\", \"components\": [ { \"type\": \"LevelPrefabList\", \"levelPrefabList\": [ " + entries + " ] } ] }");
        return root;
    }

    /// <summary>Clicks the middle of a button as a mouse would: move, press one frame, release the next.</summary>
    public void Click(UIButton? button)
    {
        Assert.NotNull(button?.rootObj);
        Click(button!.rootObj!);
    }

    public void Click(GameObject obj)
    {
        Canvas.UpdateAllLayouts();
        var rect = obj.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, obj.Name + " has no size on screen");
        var at = rect.Center;
        Assert.Same(obj, TopButtonAt(at));
        H.Pointer.Click(at.X, at.Y);
    }

    /// <summary>The object with a button that would take a press at <paramref name="at"/>.</summary>
    private static GameObject? TopButtonAt(Vector2 at)
    {
        for (var o = EventSystem.Raycast(at); o is not null; o = o.Transform.Parent?.GameObject)
        {
            if (o.GetComponent<Button>() is not null)
                return o;
        }

        return null;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing with <paramref name="what"/> when it never does.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Assert.True(H.RunUntil(condition, maxFrames), "never came: " + what);

    /// <summary>Whether a screen is up and can be used.</summary>
    public static bool IsUp(UIScreen? s) =>
        s is not null && s.IsAlive && s.thisObj is { ActiveSelf: true } && s.canvasGroup is { Interactable: true, Alpha: >= 1f };

    public void Dispose()
    {
        H.Dispose();
        try
        {
            if (OwnsFolder && Directory.Exists(Folder))
                Directory.Delete(Folder, recursive: true);
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
