/*
 * Plays level 0 until a creep's HP bar shows, then casts the pointer at the middle of that bar and
 * of a HUD button. Neither the bar nor anything else under the overlay canvas may be hit, while
 * the button's spot must hit something under the HUD canvas.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Level;

/// <summary>What floats over the field only shows: a press on a creep's HP bar is a press on the map; the HUD still takes the pointer.</summary>
public sealed class FieldOverlayPointerTests
{
    [Fact]
    public void A_shown_HP_bar_lets_the_pointer_through_while_a_HUD_button_catches_it()
    {
        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });
        var hpOverlay = h.World.FindObjectOfType<UIOverlayHP>()!;
        UIHPOverlayItem? bar = null;
        // The condition also stores the bar it finds, so bar is set when the run stops. The cap is
        // 7,200 frames.
        Assert.True(h.RunUntil(() => (bar = ShownBar(hpOverlay)) is not null, 60 * 120), "no creep was hurt in two minutes");

        var overlay = h.World.FindObject(PlayUI.OverlayCanvasName)!.Transform;
        var rect = bar!.rectT!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"bar rectangle {rect}");
        var onBar = EventSystem.Raycast(rect.Center);
        // A null hit passes as well, since only an object under the overlay canvas would count as
        // blocking the press.
        Assert.True(onBar is null || !onBar.Transform.IsChildOf(overlay), $"the bar's {onBar?.Name} took the pointer");

        var hud = h.World.FindObject(PlayUI.HudCanvasName)!.Transform;
        var buttons = new List<Button>();
        h.World.FindObjectsOfType(buttons);
        // A width above zero leaves out buttons that have no area to aim at.
        var button = buttons.First(b => b.Transform.IsChildOf(hud) && b.GetComponent<RectTransform>()!.ScreenRect.Width > 0f);
        var onButton = EventSystem.Raycast(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.NotNull(onButton);
        Assert.True(onButton!.Transform.IsChildOf(hud));
    }

    private static UIHPOverlayItem? ShownBar(UIOverlayHP overlay)
    {
        foreach (var item in overlay.overlayItemList)
        {
            if (!item.IsFree && item.thisObj is { ActiveInHierarchy: true } && item.rectT is not null)
                return item;
        }

        return null;
    }
}
