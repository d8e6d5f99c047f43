/*
 * Gives each tower reported by the constructing event a progress bar from a small pool and
 * refreshes the bars late in every frame. An item with no tower is free, and a tower keeps the
 * item it already holds, so it never gets two bars here.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>Progress bars under towers while they are built, upgraded or sold.</summary>
public class UIOverlayConstruct : Component
{
    /// <summary>Template of one build-progress bar.</summary>
    public GameObject? rootOverlayItem;
    [RuntimeState]
    public List<UIConstructOverlayItem> overlayItemList = new();

    protected override void OnFirstFrame() => Prepare();

    // The pool is made up front, once the template is known.
    private void Prepare()
    {
        if (rootOverlayItem is null || overlayItemList.Count > 0)
            return;
        // The template itself serves as the first bar, so only one copy is made.
        for (var i = 0; i < 2; i++)
        {
            var obj = i == 0 ? rootOverlayItem : UI.Clone(rootOverlayItem);
            var item = new UIConstructOverlayItem();
            item.Init(obj);
            obj.SetActive(false);
            overlayItemList.Add(item);
        }
    }

    protected override void OnEnable() => Vornel.onTowerConstructingE += AddTower;

    protected override void OnDisable() => Vornel.onTowerConstructingE -= AddTower;

    public void AddTower(UnitTower tower)
    {
        if (rootOverlayItem is null)
            return;
        // The event may come before the first frame, when the pool is still empty.
        Prepare();
        UIConstructOverlayItem? free = null;
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            // The search continues past a free item, because this tower's own bar may come later
            // in the list.
            if (overlayItemList[i].tower == tower)
            {
                overlayItemList[i].SetTower(tower);
                return;
            }

            if (free is null && overlayItemList[i].tower is null)
                free = overlayItemList[i];
        }

        // With both starting bars taken, a third tower gets a new copy, which then stays in the
        // pool.
        if (free is null)
        {
            free = new UIConstructOverlayItem();
            free.Init(UI.Clone(rootOverlayItem));
            overlayItemList.Add(free);
        }

        free.SetTower(tower);
    }

    protected override void OnLateFrame()
    {
        for (var i = 0; i < overlayItemList.Count; i++)
            overlayItemList[i].Refresh();
    }
}
