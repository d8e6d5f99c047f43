/*
 * Shows a ready-made sample of a buildable tower at a build point and selects it. Samples are
 * switched on and off, not created, and activeSampleTowerIdx remembers the one shown, so that
 * showing another or hiding can switch it off.
 */
using Redoubt.Engine;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    [RuntimeState]
    public int activeSampleTowerIdx = -1;

    // ---------------------------------------------------------------- previews

    public static void ShowSampleTower(int prefabID, SelectInfo info) => instance?._ShowSampleTower(prefabID, info);

    public void _ShowSampleTower(int prefabID, SelectInfo info)
    {
        var idx = -1;
        for (var i = 0; i < buildableList.Count; i++)
        {
            if (buildableList[i].prefabID == prefabID)
            {
                idx = i;
                break;
            }
        }

        // The index found in buildableList also serves sampleList, because CreateSamples adds one
        // sample per buildable tower in the same order. An unknown prefabID leaves the current
        // sample showing.
        if (idx < 0 || idx >= sampleList.Count)
            return;
        if (activeSampleTowerIdx >= 0 && activeSampleTowerIdx != idx && activeSampleTowerIdx < sampleList.Count)
            sampleList[activeSampleTowerIdx].GameObject.SetActive(false);

        var sample = sampleList[idx];
        sample.Transform.Position = info.GetPos();
        sample.Transform.Rotation = info.GetRot();
        sample.GameObject.SetActive(true);
        activeSampleTowerIdx = idx;
        SelectControl.SelectUnit(sample);
    }

    public static void HideSampleTower() => instance?._HideSampleTower();

    public void _HideSampleTower()
    {
        SelectControl.ClearUnit();
        if (activeSampleTowerIdx >= 0 && activeSampleTowerIdx < sampleList.Count)
            sampleList[activeSampleTowerIdx].GameObject.SetActive(false);
        activeSampleTowerIdx = -1;
    }
}
