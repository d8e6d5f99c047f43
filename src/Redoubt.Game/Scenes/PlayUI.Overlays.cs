/*
 * Builds the widgets that float over the field: health and shield bars, texts, a construction bar
 * and a status label. For each kind, BuildOverlays first makes the item inside a layer, then a
 * separate holder object under the canvas whose overlay component is given that item. Items and
 * components therefore meet only through the assigned references, not through their place in the
 * tree.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

public static partial class PlayUI
{
    // Bars and texts over the field, on a canvas below the HUD so a panel always covers them.
    private static void BuildOverlays(GameObject canvas)
    {
        var hpLayer = Layer(canvas, "HPLayer");
        // The item's 9 units of height are the sum of its two bars, 6 for health and 3 for the
        // shield, so a change to one bar's height needs a matching change here. Both bars are
        // placed again after creation, health against the y = 1 edge and the shield against y = 0,
        // which keeps them from overlapping.
        var hp = Rect(hpLayer, "HPItem", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(44, 9));
        var back = Image(hp, "Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.7f), 2f);
        back.RectTransform!.Stretch(-1, -1, -1, -1);
        Bar(hp, "HP", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(44, 6), UIPalette.Good, radius: 2f).GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(44, 6));
        var sh = Bar(hp, "Shield", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(44, 3), new Color(0.35f, 0.65f, 1f), radius: 1f);
        sh.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(44, 3));
        var hpObj = new GameObject("UIOverlayHP");
        hpObj.Transform.SetParent(canvas.Transform, false);
        var hpComp = hpObj.AddComponent<UIOverlayHP>();
        hpComp.rootOverlayItem = hp;

        var textLayer = Layer(canvas, "TextLayer");
        var txt = Label(textLayer, "TextItem", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 28), "", 20f, UIPalette.Text);
        txt.GameObject.AddComponent<CanvasGroup>();
        var textObj = new GameObject("UIOverlayText");
        textObj.Transform.SetParent(canvas.Transform, false);
        textObj.AddComponent<UIOverlayText>().rootOverlayItem = txt.GameObject;

        var conLayer = Layer(canvas, "ConstructLayer");
        var bar = Bar(conLayer, "ConstructItem", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 7), UIPalette.Gold);
        var conObj = new GameObject("UIOverlayConstruct");
        conObj.Transform.SetParent(canvas.Transform, false);
        conObj.AddComponent<UIOverlayConstruct>().rootOverlayItem = bar.GameObject;

        // This label shares the text layer, but it is handed over as the label itself, not as an
        // item object.
        var dndLabel = Label(textLayer, "DnDStatus", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 28), "", 20f, UIPalette.Error);
        var dndObj = new GameObject("UIDnDStatusOverlay");
        dndObj.Transform.SetParent(canvas.Transform, false);
        dndObj.AddComponent<UIDnDStatusOverlay>().dndLabel = dndLabel;
    }
}
