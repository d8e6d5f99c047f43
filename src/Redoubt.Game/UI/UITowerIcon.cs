using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// Puts a tower's icon on a button: the picture of its model where the backend draws one
/// (see <see cref="TowerIcons"/>), else simple shapes in the tower's own colour: a turret with
/// its barrel (long for a sniper, thick for a cannon, twin for guns and anti-air), rings for an
/// area tower, a cross for support, a coin for producers, a spiked disc for mines, bricks for
/// walls. Made once when the buttons are set up; every button shows something recognisable.
/// </summary>
public static class UITowerIcon
{
    private static readonly Sprite Circle = new("builtin:circle");

    /// <summary>Name of the element that shows the model's picture.</summary>
    public const string PictureName = "IconPicture";

    /// <summary>Fills <paramref name="host"/> (an element with a rectangle) with the icon of <paramref name="tower"/> at <paramref name="level"/>.</summary>
    public static void Draw(GameObject host, UnitTower tower, int level = 0)
    {
        ClearIcon(host);
        if (TowerIcons.Get(tower, level) is { } picture)
        {
            Picture(host, tower, picture);
            return;
        }

        DrawShapes(host, tower);
    }

    private static void ClearIcon(GameObject host)
    {
        for (var i = host.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = host.Transform.GetChild(i).GameObject;
            if (child.Name.StartsWith("Icon", StringComparison.Ordinal))
            {
                // Gone from the tree at once, so the icon drawn in its place is the only one seen this frame.
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        }
    }

    // The picture is square whatever the host's shape, and overhangs it a little: the models
    // are round and leave the picture's corners empty.
    private static void Picture(GameObject host, UnitTower tower, RenderTexture picture)
    {
        var go = new GameObject(PictureName);
        go.Transform.SetParent(host.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        if (host.GetComponent<RectTransform>() is { } hostRect && hostRect.AnchorMin == hostRect.AnchorMax)
        {
            var side = MathF.Min(hostRect.SizeDelta.X, hostRect.SizeDelta.Y) * 1.1f;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(side, side);
        }
        else
        {
            rt.AnchorMin = new Vector2(-0.05f, -0.05f);
            rt.AnchorMax = new Vector2(1.05f, 1.05f);
            rt.SizeDelta = Vector2.Zero;
        }

        rt.AnchoredPosition = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.Color = Color.White;
        img.RaycastTarget = false;
        img.Texture = picture;
        var watch = go.AddComponent<UITowerIconWatch>();
        watch.Set(host, tower, picture);
    }

    /// <summary>The flat icon of <paramref name="tower"/> in <paramref name="host"/>: what shows where no picture of the model can be drawn.</summary>
    public static void DrawShapes(GameObject host, UnitTower tower)
    {
        ClearIcon(host);
        var main = MainColour(tower);
        var dark = new Color(main.R * 0.55f, main.G * 0.55f, main.B * 0.55f);
        Shape(host, "IconBase", 0.5f, 0.56f, 0.86f, 0.86f, new Color(0.08f, 0.1f, 0.14f, 0.9f), round: true);

        switch (tower.towerType)
        {
            case UnitTower._TowerType.Turret:
                Turret(host, tower, main, dark);
                break;
            case UnitTower._TowerType.AOE:
                Shape(host, "IconRing", 0.5f, 0.56f, 0.74f, 0.74f, main, round: true, outline: 3f);
                Shape(host, "IconRing2", 0.5f, 0.56f, 0.46f, 0.46f, main, round: true, outline: 2f);
                Shape(host, "IconCore", 0.5f, 0.56f, 0.22f, 0.22f, Color.White, round: true);
                break;
            case UnitTower._TowerType.Support:
                Shape(host, "IconBody", 0.5f, 0.56f, 0.56f, 0.56f, dark, round: true);
                Shape(host, "IconCrossV", 0.5f, 0.56f, 0.14f, 0.48f, UIPalette.Good);
                Shape(host, "IconCrossH", 0.5f, 0.56f, 0.48f, 0.14f, UIPalette.Good);
                break;
            case UnitTower._TowerType.Resource:
                Shape(host, "IconCoin", 0.5f, 0.56f, 0.6f, 0.6f, UIPalette.Gold, round: true);
                Shape(host, "IconCoinRim", 0.5f, 0.56f, 0.44f, 0.44f, new Color(0.75f, 0.55f, 0.1f), round: true, outline: 2f);
                Shape(host, "IconMark", 0.5f, 0.56f, 0.08f, 0.3f, new Color(0.75f, 0.55f, 0.1f));
                break;
            case UnitTower._TowerType.ResourceBuff:
                Shape(host, "IconCoin", 0.42f, 0.62f, 0.5f, 0.5f, UIPalette.Gold, round: true);
                Shape(host, "IconArrow", 0.72f, 0.4f, 0.1f, 0.36f, UIPalette.Good);
                Shape(host, "IconArrowHead", 0.72f, 0.26f, 0.26f, 0.08f, UIPalette.Good);
                break;
            case UnitTower._TowerType.Mine:
                Shape(host, "IconSpikeL", 0.2f, 0.6f, 0.12f, 0.08f, dark);
                Shape(host, "IconSpikeR", 0.8f, 0.6f, 0.12f, 0.08f, dark);
                Shape(host, "IconSpikeT", 0.5f, 0.34f, 0.08f, 0.12f, dark);
                Shape(host, "IconDisc", 0.5f, 0.6f, 0.56f, 0.4f, main, round: true);
                Shape(host, "IconLight", 0.5f, 0.58f, 0.14f, 0.1f, UIPalette.Error, round: true);
                break;
            default:
                Shape(host, "IconBrick1", 0.34f, 0.72f, 0.3f, 0.18f, main, radius: 2f);
                Shape(host, "IconBrick2", 0.66f, 0.72f, 0.3f, 0.18f, main, radius: 2f);
                Shape(host, "IconBrick3", 0.5f, 0.52f, 0.3f, 0.18f, main, radius: 2f);
                Shape(host, "IconBrick4", 0.22f, 0.52f, 0.2f, 0.18f, dark, radius: 2f);
                Shape(host, "IconBrick5", 0.78f, 0.52f, 0.2f, 0.18f, dark, radius: 2f);
                Shape(host, "IconBrick6", 0.5f, 0.32f, 0.3f, 0.18f, main, radius: 2f);
                break;
        }
    }

    private static void Turret(GameObject host, UnitTower tower, Color main, Color dark)
    {
        // The barrel points up; its length and thickness tell the kinds apart.
        switch (tower.type)
        {
            case UnitTower._Type.Sniper:
                Shape(host, "IconBarrel", 0.5f, 0.34f, 0.08f, 0.56f, dark);
                break;
            case UnitTower._Type.Cannon:
            case UnitTower._Type.Arti:
                Shape(host, "IconBarrel", 0.5f, 0.38f, 0.22f, 0.4f, dark, radius: 2f);
                break;
            case UnitTower._Type.Laser:
            case UnitTower._Type.AntiShield:
                Shape(host, "IconBarrel", 0.5f, 0.36f, 0.1f, 0.44f, dark);
                Shape(host, "IconGlow", 0.5f, 0.14f, 0.16f, 0.16f, new Color(1f, 0.35f, 0.4f), round: true);
                break;
            case UnitTower._Type.AA:
                Shape(host, "IconBarrelL", 0.38f, 0.36f, 0.08f, 0.42f, dark);
                Shape(host, "IconBarrelR", 0.62f, 0.36f, 0.08f, 0.42f, dark);
                Shape(host, "IconWing", 0.5f, 0.2f, 0.5f, 0.06f, UIPalette.Ability);
                break;
            default:
                Shape(host, "IconBarrelL", 0.44f, 0.36f, 0.07f, 0.42f, dark);
                Shape(host, "IconBarrelR", 0.56f, 0.36f, 0.07f, 0.42f, dark);
                break;
        }

        Shape(host, "IconBody", 0.5f, 0.62f, 0.5f, 0.5f, main, round: true);
        Shape(host, "IconHatch", 0.5f, 0.62f, 0.18f, 0.18f, dark, round: true);
    }

    // A shape placed by fractions of the host: centre (cx, cy) and size (w, h), y down.
    // The ability icons draw with it too.
    internal static void Shape(GameObject host, string name, float cx, float cy, float w, float h, Color color,
        bool round = false, float outline = 0f, float radius = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(host.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(cx - (w / 2f), cy - (h / 2f));
        rt.AnchorMax = new Vector2(cx + (w / 2f), cy + (h / 2f));
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        img.OutlineWidth = outline;
        if (round && outline <= 0f)
            img.Sprite = Circle;
        else if (round)
            img.CornerRadius = 100f;
        else
            img.CornerRadius = radius;
    }

    /// <summary>The colour of the unit's model (else the most colourful of its materials), so the icon matches the unit on the field.</summary>
    public static Color MainColour(Unit tower)
    {
        if (tower.GetComponent<UnitModel>() is { } model && model.kind != ModelKind.None)
            return model.IconColour();
        var best = new Color(0.6f, 0.62f, 0.66f);
        var bestSat = -1f;
        var renderers = new List<MeshRenderer>();
        tower.GameObject.GetComponentsInChildren(renderers, true);
        for (var i = 0; i < renderers.Count; i++)
        {
            var c = renderers[i].Material.Color;
            var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
            var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            var sat = max <= 0 ? 0 : (max - min) / max;
            if (sat > bestSat)
            {
                bestSat = sat;
                best = new Color(c.R, c.G, c.B);
            }
        }

        return best;
    }
}
