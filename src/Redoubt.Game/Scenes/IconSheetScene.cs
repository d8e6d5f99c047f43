/*
 * Builds a sheet of tower icons and logs the colour of each, so that picture and log can be
 * compared by index. Build takes its list from Towers, which puts the catalogue first and then
 * adds templates found on disk that ContainsTemplate does not already know. The position in that
 * list decides both the grid cell and the number in the log line, so a change of order moves icons
 * and renumbers the log.
 */
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Catalogues;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Every tower's icon on one sheet (the catalogue's towers in order, then the advanced forms
/// only reached by upgrading), each in its own cell of a grid over the whole screen on a plain
/// grey: to look the icons over together and to check them from a screenshot.
/// </summary>
public static class IconSheetScene
{
    public const int Columns = 8;

    /// <summary>Side of each icon on the sheet, in canvas units.</summary>
    public const float IconSide = 128f;

    public static readonly Color Background = new(0.5f, 0.5f, 0.5f);

    public static void Build(World world)
    {
        world.MakeCurrent();
        RenderSettings.SkyColor = Background;
        var towers = Towers();
        // Rounds up, so a part-filled last row still counts: 17 towers give (17 + 7) / 8 = 3 rows.
        // An empty list still reports one row.
        var rows = Math.Max(1, (towers.Count + Columns - 1) / Columns);

        var canvas = new GameObject(world, "IconSheet");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1366, 768);
        var back = canvas.AddComponent<Image>();
        back.Color = Background;

        for (var i = 0; i < towers.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            var cell = new GameObject(world, "Cell " + i.ToString(CultureInfo.InvariantCulture));
            cell.Transform.SetParent(canvas.Transform, false);
            var crt = cell.AddComponent<RectTransform>();
            // Cells are fractions of the canvas, hence the float casts: integer division would
            // give 0. With 3 rows, icon 10 has column 2 and row 1, so it spans 0.25 to 0.375
            // across and 1/3 to 2/3 in height.
            crt.AnchorMin = new Vector2(col / (float)Columns, row / (float)rows);
            crt.AnchorMax = new Vector2((col + 1) / (float)Columns, (row + 1) / (float)rows);
            crt.SizeDelta = Vector2.Zero;
            crt.AnchoredPosition = Vector2.Zero;

            var host = new GameObject(world, "Icon host");
            host.Transform.SetParent(cell.Transform, false);
            var hrt = host.AddComponent<RectTransform>();
            hrt.AnchorMin = hrt.AnchorMax = new Vector2(0.5f, 0.5f);
            hrt.Pivot = new Vector2(0.5f, 0.5f);
            hrt.SizeDelta = new Vector2(IconSide, IconSide);
            hrt.AnchoredPosition = Vector2.Zero;
            UITowerIcon.Draw(host, towers[i]);

            // A tower with no unit model, or one of kind None, is logged with the icon's main
            // colour instead.
            var colour = towers[i].GetComponent<UnitModel>() is { kind: not ModelKind.None } m ? m.IconColour() : UITowerIcon.MainColour(towers[i]);
            Log.Info($"icon {i}: {towers[i].unitName} {Hex(colour)}");
        }

        Log.Info($"icons: {towers.Count} towers, {Columns} columns, {rows} rows, {(RenderTextures.Supported ? "pictures of the models" : "flat shapes")}");
    }

    /// <summary>The catalogue's towers, then every other tower template under Towers/ in name order.</summary>
    public static List<UnitTower> Towers()
    {
        // Copied into a new list, so the additions below leave the catalogue's own list unchanged.
        var towers = new List<UnitTower>(TowerDB.GetList());
        var dir = Path.Combine(Content.Root, "Towers");
        if (!Directory.Exists(dir))
            return towers;
        var files = Directory.GetFiles(dir, "*.json");
        // GetFiles promises no order; the ordinal sort keeps icon numbers the same across machines
        // and cultures.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var tower = Content.Load("Towers/" + Path.GetFileNameWithoutExtension(file))?.GetComponent<UnitTower>();
            if (tower is not null && !ContainsTemplate(towers, tower))
                towers.Add(tower);
        }

        return towers;
    }

    private static bool ContainsTemplate(List<UnitTower> towers, UnitTower tower)
    {
        for (var i = 0; i < towers.Count; i++)
        {
            // Also compares with towers added from earlier files, so of two files sharing a
            // prefabID only the first by name is kept.
            if (ReferenceEquals(towers[i].GameObject, tower.GameObject) || towers[i].prefabID == tower.prefabID)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Scales each channel from 0–1 to two hex digits and omits alpha: 0.5 becomes 127.5, rounds to
    /// 128 and prints as 80.
    /// </summary>
    private static string Hex(Color c) =>
        "#" + ((int)MathF.Round(c.R * 255f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)MathF.Round(c.G * 255f)).ToString("X2", CultureInfo.InvariantCulture)
        + ((int)MathF.Round(c.B * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
