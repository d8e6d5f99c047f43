using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// HP and shield bars over the creeps, shown once a creep is hurt (or always, by setting).
/// The bars come from a pool made up front; more are copied only when more creeps are hurt at once.
/// </summary>
public class UIOverlayHP : Component
{
    /// <summary>Template of one HP bar.</summary>
    public GameObject? rootOverlayItem;
    [RuntimeState]
    public List<UIHPOverlayItem> overlayItemList = new();

    protected override void OnFirstFrame() => Prepare();

    // The pool is made up front, once the template is known.
    private void Prepare()
    {
        if (rootOverlayItem is null || overlayItemList.Count > 0)
            return;
        for (var i = 0; i < 30; i++)
        {
            var obj = i == 0 ? rootOverlayItem : UI.Clone(rootOverlayItem);
            var item = new UIHPOverlayItem();
            item.Init(obj);
            obj.SetActive(false);
            overlayItemList.Add(item);
        }
    }

    protected override void OnEnable() => Vornel.onNewUnitE += AddUnit;

    protected override void OnDisable() => Vornel.onNewUnitE -= AddUnit;

    public void AddUnit(Unit unit)
    {
        // A world no window shows gives its units no bars: nobody would see them, and each one
        // in use would be looked after every frame.
        if (rootOverlayItem is null || World.Unseen)
            return;
        Prepare();
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            if (overlayItemList[i].unit == unit)
                return;
        }

        GetFreeItem().SetUnit(unit);
    }

    private UIHPOverlayItem GetFreeItem()
    {
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            if (overlayItemList[i].IsFree)
                return overlayItemList[i];
        }

        var item = new UIHPOverlayItem();
        item.Init(UI.Clone(rootOverlayItem!));
        overlayItemList.Add(item);
        return item;
    }

    protected override void OnLateFrame()
    {
        var view = UIOverlayProjection.Now();
        for (var i = 0; i < overlayItemList.Count; i++)
            overlayItemList[i].Refresh(view);
    }

    /// <summary>How many bars follow a unit now.</summary>
    public int BusyCount()
    {
        var n = 0;
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            if (!overlayItemList[i].IsFree)
                n++;
        }

        return n;
    }
}
