using Redoubt.Engine;
using Redoubt.Engine.Prefs;

namespace Redoubt.Game.UI;

/// <summary>The scene's UI controller; only the reference width is here yet, the in-play UI control fills the rest.</summary>
public class UIControl : Component
{
    public static UIControl? instance;

    public float scaleReferenceWidth = 1366f;

    /// <summary>Reference widths of the normal and the big interface.</summary>
    public const float scale1 = 1366f;
    public const float scale2 = 1024f;

    /// <summary>The interface drawn 1.25 times bigger (a narrower reference width).</summary>
    public static bool enableBigUI;

    /// <summary>Touch mode: a build asks for a second tap to confirm (quick build is its absence).</summary>
    public static bool touchMode = true;

    static UIControl()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            enableBigUI = false;
            touchMode = true;
        });
    }

    /// <summary>The reference width the next scene's canvases take.</summary>
    public static float GetActiveScale() => enableBigUI ? scale2 : scale1;

    public static void LoadTouchMode() => touchMode = Prefs.Store.GetInt("Zelk_TouchMode", 1) > 0;

    public static void SaveTouchMode() => Prefs.Store.SetInt("Zelk_TouchMode", touchMode ? 1 : 0);

    public static void LoadBigUI() => enableBigUI = Prefs.Store.GetInt("Zelk_BigUI", 0) > 0;

    public static void SaveBigUI() => Prefs.Store.SetInt("Zelk_BigUI", enableBigUI ? 1 : 0);

    protected override void OnCreate()
    {
        instance = this;
    }

    /// <summary>The reference width every screen-space canvas is scaled from; 1366 when there is no controller.</summary>
    public static float GetScaleReferenceWidth() => instance is { IsAlive: true } ? instance.scaleReferenceWidth : 1366f;
}
