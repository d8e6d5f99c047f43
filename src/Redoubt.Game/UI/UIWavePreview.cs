/*
 * Builds a preview of the coming wave by folding its sub-waves into one row per creep prefab.
 * While enabled, the component listens to two Vornel events, and both lead to Refresh, as does the
 * first frame. Refresh asks NextWave for the wave, tallies it into three parallel lists, then
 * writes those into reusable row objects and sizes the panel to fit. With no wave or no row
 * template it hides the panel and leaves the rows untouched.
 */
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.UI;

/// <summary>
/// What the next wave brings, under the spawn button while it can still be called: each kind of
/// creep with its colour, how many, its armour, and marks for flyers and shields. Redrawn when
/// the spawn manager gets ready for a wave, never polled.
/// </summary>
public class UIWavePreview : Component
{
    public const string FlyingMark = "飞";
    public const string ShieldMark = "盾";

    /// <summary>The template row (children "Image", "Text", "TextAlt"); copies are made as needed.</summary>
    public GameObject? rowTemplate;

    /// <summary>The panel shown and hidden with the preview.</summary>
    public GameObject? panel;

    [RuntimeState]
    public List<UIObject> rows = new();

    /// <summary>
    /// One index addresses the same creep in all three lists and its row in rows, so entries must
    /// be added to all of them together.
    /// </summary>
    private readonly List<UnitCreep> kinds = new();
    private readonly List<int> counts = new();
    private readonly List<float> shields = new();

    protected override void OnEnable()
    {
        Vornel.onEnableSpawnE += Refresh;
        Vornel.onNewWaveE += OnNewWave;
    }

    /// <summary>
    /// Mirrors OnEnable exactly, so a disabled preview gets no calls and enabling it again does not
    /// subscribe twice.
    /// </summary>
    protected override void OnDisable()
    {
        Vornel.onEnableSpawnE -= Refresh;
        Vornel.onNewWaveE -= OnNewWave;
    }

    protected override void OnFirstFrame()
    {
        rowTemplate?.SetActive(false);
        Refresh();
    }

    private void OnNewWave(int wave) => Refresh();

    /// <summary>The wave the spawn button would call next, or none.</summary>
    public static Wave? NextWave()
    {
        var sm = SpawnManager.instance;
        if (sm is null || sm.endlessMode)
            return null;
        // With 10 waves, index -1 gives wave 0, while index 9 gives 10, which is out of range and
        // yields null.
        var next = sm.currentWaveIdx + 1;
        return next >= 0 && next < sm.waveList.Count ? sm.waveList[next] : null;
    }

    public void Refresh()
    {
        var wave = NextWave();
        if (wave is null || rowTemplate is null)
        {
            panel?.SetActive(false);
            return;
        }

        kinds.Clear();
        counts.Clear();
        shields.Clear();
        for (var i = 0; i < wave.subWaveList.Count; i++)
        {
            var sub = wave.subWaveList[i];
            if (sub.prefab is null)
                continue;
            // Sub-waves of A×5, B×3 and A×4 become A×9 and B×3, in order of first appearance.
            // Negative counts add nothing, and the largest shield value is kept, not the sum.
            var k = kinds.IndexOf(sub.prefab);
            if (k < 0)
            {
                kinds.Add(sub.prefab);
                counts.Add(0);
                shields.Add(0f);
                k = kinds.Count - 1;
            }

            counts[k] += Math.Max(0, sub.spawnCount);
            shields[k] = MathF.Max(shields[k], sub.SH);
        }

        // Rows are only ever added; those beyond this wave's kinds are hidden below and reused
        // later.
        while (rows.Count < kinds.Count)
            rows.Add(new UIObject(UI.Clone(rowTemplate, "Row" + rows.Count.ToString(CultureInfo.InvariantCulture))));
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= kinds.Count)
            {
                row.SetActive(false);
                continue;
            }

            var creep = kinds[i];
            row.SetActive(true);
            if (row.rectT is not null)
                row.rectT.AnchoredPosition = new Vector2(0f, 30f + (i * 26f));
            if (row.imgMain is not null)
                row.imgMain.Color = UITowerIcon.MainColour(creep);
            if (row.lbMain is not null)
                row.lbMain.Value = (creep.unitName.Length > 0 ? creep.unitName : creep.Name) + " ×" + NumberText.Of(counts[i]);
            if (UiTree.FindChild<Text>(row.rootObj!, "TextAlt", false) is { } marks)
                marks.Value = Marks(creep, shields[i]);
        }

        // Matches the 26-unit row step: three rows sit at 30, 56 and 82, and the panel is 114
        // high.
        if (panel?.GetComponent<RectTransform>() is { } rt)
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, 36f + (kinds.Count * 26f));
        panel?.SetActive(kinds.Count > 0);
    }

    /// <summary>
    /// Joins the parts that apply with single spaces; an armour index outside the table or an
    /// unnamed type contributes nothing.
    /// </summary>
    private static string Marks(UnitCreep creep, float waveShield)
    {
        var armour = DamageTable.GetAllArmorType();
        var a = creep.GetArmorType();
        var text = a >= 0 && a < armour.Count && armour[a].name.Length > 0 ? armour[a].name : "";
        if (creep.IsFlying())
            text += (text.Length > 0 ? " " : "") + FlyingMark;
        if (waveShield > 0f || creep.GetFullSH() > 0f)
            text += (text.Length > 0 ? " " : "") + ShieldMark;
        return text;
    }
}
