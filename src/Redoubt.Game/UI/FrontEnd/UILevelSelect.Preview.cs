/*
 * Spawns the selected level as a backdrop and switches off its cameras, lights and audio sources.
 * SpawnPreview replaces the object held in previewObj, so at most one preview is held at a time.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI.FrontEnd;

// The selected level's map, placed behind the menu.
public partial class UILevelSelect
{
    /// <summary>
    /// Shared between calls to avoid new lists, and emptied after use so that they keep no
    /// references to a destroyed preview's components.
    /// </summary>
    private static readonly List<Engine.Camera> cameraScratch = new();
    private static readonly List<Light> lightScratch = new();
    private static readonly List<AudioSource> audioScratch = new();

    private void SpawnPreview(int idx)
    {
        DestroyPreview();
        if (lvlPrefabList is null || idx < 0 || idx >= LevelCount())
            return;
        // Set before the spawn, so code that reads the flag while the level is being created
        // already sees it.
        LevelPrefabList.previewMode = true;
        previewObj = lvlPrefabList.Spawn(idx);
        if (previewObj is null)
            return;

        // The menu's own camera and sun show the map; the level's are for playing it.
        cameraScratch.Clear();
        // Inactive objects are included, so a camera switched on later with its object stays
        // disabled.
        previewObj.GetComponentsInChildren(cameraScratch, includeInactive: true);
        foreach (var c in cameraScratch)
            c.Enabled = false;
        cameraScratch.Clear();
        lightScratch.Clear();
        previewObj.GetComponentsInChildren(lightScratch, includeInactive: true);
        foreach (var l in lightScratch)
            l.Enabled = false;
        lightScratch.Clear();
        audioScratch.Clear();
        previewObj.GetComponentsInChildren(audioScratch, includeInactive: true);
        foreach (var a in audioScratch)
            a.Enabled = false;
        audioScratch.Clear();
    }

    private void DestroyPreview()
    {
        if (previewObj is not null && previewObj.IsAlive)
            GameObject.Destroy(previewObj);
        previewObj = null;
    }
}
