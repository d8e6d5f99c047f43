using Redoubt.Engine;
using Redoubt.Game.Paths;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Core;

/// <summary>
/// The level templates, indexed by level id. The play scene places one of them at start;
/// the level select places one as a preview, stripped of spawning and path logic.
/// </summary>
public class LevelPrefabList : Component
{
    /// <summary>The number of levels the game ships with; another count is worth a look.</summary>
    private const int ExpectedLevelCount = 24;

    /// <summary>The level templates, in level-select order.</summary>
    public List<GameObject> levelPrefabList = new();

    /// <summary>Set while the level select shows previews; a previewed level must not play.</summary>
    public static bool previewMode;

    private static readonly List<GamePath> pathScratch = new();
    private static readonly List<PathIndicator> indicatorScratch = new();

    static LevelPrefabList()
    {
        StaticState.Register(static () =>
        {
            previewMode = false;
            PlacedFile = null;
        });
    }

    /// <summary>The file of the level last placed for play, for messages about what it lacks.</summary>
    public static string? PlacedFile { get; private set; }

    public int GetTotalLevel()
    {
        var count = levelPrefabList.Count;
        if (count != ExpectedLevelCount)
            Log.Info("total level count not match");
        return count;
    }

    /// <summary>Places a copy of level template <paramref name="idx"/> in the scene; null (with a warning) when there is none.</summary>
    public GameObject? Spawn(int idx)
    {
        var list = levelPrefabList;
        if (list is null || idx < 0 || idx >= list.Count || list[idx] is null)
        {
            Log.Warning($"LevelPrefabList: there is no level template {idx} (the list holds {list?.Count ?? 0}; see Levels/LevelList.json and the level files it names).");
            return null;
        }

        if (!previewMode)
            return PlaceForPlay(list[idx], $"Levels/LevelList.json (level {idx})");
        var copy = Redoubt.Engine.GameObject.Instantiate(list[idx]);
        StripForPreview(copy);
        return copy;
    }

    /// <summary>Places a copy of <paramref name="template"/> to be played; <paramref name="fallbackName"/> names it in messages when it has no file.</summary>
    public static GameObject PlaceForPlay(GameObject template, string fallbackName)
    {
        // Kept so that what the level lacks can be reported against its file.
        PlacedFile = Content.FileOf(template) ?? fallbackName;
        return Redoubt.Engine.GameObject.Instantiate(template);
    }

    private static void StripForPreview(GameObject copy)
    {
        var info = copy.GetComponent<LevelInfo>();
        if (info?.spawnManager is { } sm && sm.IsAlive)
            sm.GameObject.SetActive(false);

        // Disabled at once so none of them reaches its first frame; removed at the frame's end.
        pathScratch.Clear();
        copy.GetComponentsInChildren(pathScratch, includeInactive: true);
        foreach (var p in pathScratch)
        {
            p.Enabled = false;
            GameObject.Destroy(p);
        }

        pathScratch.Clear();

        indicatorScratch.Clear();
        copy.GetComponentsInChildren(indicatorScratch, includeInactive: true);
        foreach (var ind in indicatorScratch)
        {
            ind.GameObject.SetActive(false);
            GameObject.Destroy(ind.GameObject);
        }

        indicatorScratch.Clear();
    }
}
