/*
 * Shows short floating texts from a pool that is reused. While enabled, the component listens to
 * Vornel.onTextOverlayE, but texts are dropped until the first frame has filled the pool. Show
 * takes the first free item, and OnLateFrame steps the busy ones, which deactivate themselves when
 * faded out and so become free again.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>Short floating texts (damage, gains, misses) that rise and fade where something happened.</summary>
public class UIOverlayText : Component
{
    /// <summary>Template of one floating text.</summary>
    public GameObject? rootOverlayItem;
    [RuntimeState]
    public List<UITextOverlayItem> overlayItemList = new();

    protected override void OnEnable() => Vornel.onTextOverlayE += Show;

    protected override void OnDisable() => Vornel.onTextOverlayE -= Show;

    protected override void OnFirstFrame()
    {
        // Leaving here keeps the pool empty, so Show returns at its first check although it is
        // public.
        if (!UIControl.ShowTextOverlay() || rootOverlayItem is null)
        {
            rootOverlayItem?.SetActive(false);
            Enabled = false;
            return;
        }

        for (var i = 0; i < 30; i++)
        {
            // The template itself serves as item 0, so 30 items need 29 clones.
            var obj = i == 0 ? rootOverlayItem : UI.Clone(rootOverlayItem);
            var item = new UITextOverlayItem();
            item.Init(obj);
            obj.SetActive(false);
            overlayItemList.Add(item);
        }
    }

    public void Show(string text, Vector3 pos)
    {
        // Floating texts are only read by the player: a world no window shows has none.
        if (overlayItemList.Count == 0 || World.Unseen)
            return;
        UITextOverlayItem? free = null;
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            if (overlayItemList[i].IsFree)
            {
                free = overlayItemList[i];
                break;
            }
        }

        // A 31st text at once adds an item that stays in the pool, so no running text is cut
        // short.
        if (free is null)
        {
            free = new UITextOverlayItem();
            free.Init(UI.Clone(rootOverlayItem!));
            overlayItemList.Add(free);
        }

        free.Show(text, pos);
    }

    protected override void OnLateFrame()
    {
        var dt = Time.DeltaTime;
        // Taken once so that the whole pass shares one view.
        var view = UIOverlayProjection.Now();
        for (var i = 0; i < overlayItemList.Count; i++)
        {
            if (!overlayItemList[i].IsFree)
                overlayItemList[i].Step(dt, view);
        }
    }
}
