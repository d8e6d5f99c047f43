using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Decor;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

public static partial class PlayUI
{
    // The status row at the top left and the wave controls at the top right.
    private static void BuildHud(GameObject canvas)
    {
        var row = Panel(canvas, "StatusRow", TopLeft, TopLeft, new Vector2(16, 16), new Vector2(560, 52), UIPalette.Panel, radius: 10f);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 8;
        group.Padding = new Padding(12, 12, 6, 6);
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.FitContent = true;

        var hudObj = new GameObject("UIHUD");
        hudObj.Transform.SetParent(canvas.Transform, false);
        var hud = hudObj.AddComponent<UIHUD>();

        hud.waveItem = new UIObject(StatusItem(row, "Wave", "波次", UIPalette.Text, 130));
        hud.spaceObjWave = Spacer(row, "SpaceWave");
        var life = StatusItem(row, "Life", "♥", UIPalette.Life, 90);
        hud.lifeItem = new UIObject(life);
        BuildLifeWarning(canvas, hudObj, life);
        hud.spaceObjLife = Spacer(row, "SpaceLife");
        var kinds = Math.Max(1, Core.RscManager.GetResourceCount());
        for (var i = 0; i < kinds; i++)
            hud.rscItemList.Add(new UIObject(StatusItem(row, "Rsc" + i, "●", UIPalette.Resource(i), 100)));
        hud.spaceObjRsc = Spacer(row, "SpaceRsc");

        // The energy group is the slider itself, so hiding the slider hides its label and icon too.
        var energy = Rect(row, "Energy", TopLeft, TopLeft, Vector2.Zero, new Vector2(170, 40));
        Label(energy, "Icon", TopLeft, TopLeft, new Vector2(0, 0), new Vector2(44, 40), "能量", 16f, UIPalette.Ability, TextAnchor.MiddleLeft);
        var track = Image(energy, "Track", TopLeft, TopLeft, new Vector2(46, 26), new Vector2(120, 8), new Color(0.05f, 0.06f, 0.08f, 0.85f), 3f);
        var fill = Image(track.GameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, UIPalette.Ability, 3f);
        fill.RectTransform!.Stretch();
        var energySlider = energy.AddComponent<Slider>();
        energySlider.FillRect = fill.RectTransform;
        energySlider.Interactable = false;
        hud.sliderAbilityRsc = energySlider;
        hud.lbAbilityRsc = Label(energy, "Text", TopLeft, TopLeft, new Vector2(46, 2), new Vector2(120, 22), "0/0", 16f, UIPalette.Text, TextAnchor.MiddleLeft);
        hud.imgAbilityRsc = null;
        hud.spaceObjAbility = Spacer(row, "SpaceAbility");
        hud.perkRscItem = new UIObject(StatusItem(row, "PerkRsc", "★", UIPalette.Star, 80));

        // Wave controls: spawn with its countdown bar, fast-forward, pause.
        var buttons = new GameObject("UIHUDButton");
        buttons.Transform.SetParent(canvas.Transform, false);
        var hb = buttons.AddComponent<UIHUDButton>();
        var spawn = Button(canvas, "ButtonSpawn", TopRight, TopRight, new Vector2(-128, 16), new Vector2(168, 52), "Spawn", 20f, new Color(0.16f, 0.36f, 0.24f, 0.95f));
        hb.buttonSpawn = new UIButton(spawn);
        hb.sliderSpawnTimer = Bar(canvas, "SpawnTimer", TopRight, TopRight, new Vector2(-128, 16 + 52 + KeyHintGap), new Vector2(168, SpawnTimerHeight), UIPalette.Good);
        var ff = Button(canvas, "ButtonFF", TopRight, TopRight, new Vector2(-72, 16), new Vector2(52, 52), ">", 22f);
        hb.buttonFF = new UIButton(ff);
        var pause = Button(canvas, "ButtonPause", TopRight, TopRight, new Vector2(-16, 16), new Vector2(52, 52), "II", 22f);
        hb.buttonPause = new UIButton(pause);
        Hint(canvas, spawn, "Return");
        BuildWavePreview(canvas);
        Hint(canvas, ff, "Space");
        Hint(canvas, pause, "Esc");
    }

    // Low life: a red ring swells and fades round the heart. Each life lost: the screen's edge
    // flashes red once, fading over a second.
    private static void BuildLifeWarning(GameObject canvas, GameObject hudObj, GameObject lifeItem)
    {
        // A ring the heart's size, grown a little past it so it circles the heart.
        var glow = Image(lifeItem, "LowLifeGlow", TopLeft, Centre, new Vector2(8, 20), new Vector2(26, 26), UIPalette.Life, radius: 13f);
        glow.OutlineWidth = 2.5f;
        glow.GameObject.AddComponent<Outline>();
        var sway = glow.GameObject.AddComponent<UI_OscillateAlpha>();
        sway.min = 0.15f;
        sway.max = 0.7f;
        sway.frequency = 1.6f;
        glow.GameObject.SetActive(false);

        // The heart and its figure draw over the ring.
        lifeItem.Transform.Find("Caption")?.SetAsLastSibling();
        lifeItem.Transform.Find("Text")?.SetAsLastSibling();

        var edge = Image(canvas, "LifeLostFlash", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, UIPalette.Life);
        edge.RectTransform!.Stretch();
        edge.OutlineWidth = 10f;
        var flash = edge.GameObject.AddComponent<UI_Flashing>();
        flash.min = 0f;
        flash.max = 0.85f;
        flash.frequency = 1f;
        if (flash.canvasG is { } group)
            group.BlocksRaycasts = false;
        edge.GameObject.SetActive(false);

        var warning = hudObj.AddComponent<UILifeWarning>();
        warning.lifeLostFlash = flash;
        warning.lowLifeObj = glow.GameObject;
    }

    // One group of the status row: an icon or caption, then the figure in label "Text".
    private static GameObject StatusItem(GameObject row, string name, string caption, Color color, float width)
    {
        var item = Rect(row, name, TopLeft, TopLeft, Vector2.Zero, new Vector2(width, 40));
        var captionW = caption.Length > 1 ? 44f : 24f;
        Label(item, "Caption", TopLeft, TopLeft, Vector2.Zero, new Vector2(captionW, 40), caption, caption.Length > 1 ? 16f : 22f,
            caption.Length > 1 ? UIPalette.TextSecondary : color, TextAnchor.MiddleLeft);
        Label(item, "Text", TopLeft, TopLeft, new Vector2(captionW + 2, 0), new Vector2(width - captionW - 2, 40), "0", 22f,
            caption.Length > 1 ? UIPalette.Text : color, TextAnchor.MiddleLeft);
        return item;
    }

    private static GameObject Spacer(GameObject row, string name)
    {
        var go = Rect(row, name, TopLeft, TopLeft, Vector2.Zero, new Vector2(2, 30));
        var img = go.AddComponent<Image>();
        img.Color = UIPalette.PanelEdge;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>Space between a wave button and what hangs under it.</summary>
    public const float KeyHintGap = 2f;

    /// <summary>Height of the spawn countdown bar under the spawn button.</summary>
    public const float SpawnTimerHeight = 6f;

    // The key a button answers to, small under it; the desktop shows it, touch does not. The
    // hints of one row share a baseline below the spawn countdown bar, so the bar never hides one.
    private static void Hint(GameObject canvas, GameObject button, string key)
    {
        if (Core.DevControl.IsMobile())
            return;
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        Label(button, "Key", BottomCentre, TopCentre, new Vector2(0, KeyHintGap + SpawnTimerHeight + KeyHintGap), new Vector2(size.X + 20, 16), key, 12f, UIPalette.TextSecondary);
    }

    // Under the wave controls: the creeps the spawn button would send next.
    private static void BuildWavePreview(GameObject canvas)
    {
        var panel = Panel(canvas, "WavePreview", TopRight, TopRight, new Vector2(-16, 96), new Vector2(280, 140), UIPalette.Panel, radius: 8f, blocks: false);
        Label(panel, "Title", TopLeft, TopLeft, new Vector2(10, 4), new Vector2(200, 24), "下一波", 16f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var row = Rect(panel, "Row", TopLeft, TopLeft, new Vector2(0, 30), new Vector2(280, 24));
        var dot = Image(row, "Image", TopLeft, TopLeft, new Vector2(10, 4), new Vector2(16, 16), Color.White);
        dot.Sprite = new Sprite("builtin:circle");
        Label(row, "Text", TopLeft, TopLeft, new Vector2(32, 0), new Vector2(150, 24), "", 16f, UIPalette.Text, TextAnchor.MiddleLeft);
        Label(row, "TextAlt", TopLeft, TopLeft, new Vector2(180, 0), new Vector2(92, 24), "", 14f, UIPalette.Teal, TextAnchor.MiddleRight);
        var holder = new GameObject("UIWavePreview");
        holder.Transform.SetParent(canvas.Transform, false);
        var preview = holder.AddComponent<UIWavePreview>();
        preview.rowTemplate = row;
        preview.panel = panel;
    }
}
