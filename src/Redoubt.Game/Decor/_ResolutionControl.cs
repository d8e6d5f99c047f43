using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.Decor;

/// <summary>
/// Sets the UI's reference resolution for the screen's shape: 768 units high, and at least
/// 1366 wide, wider on screens wider than 16:9 so the UI never stretches past its layout.
/// </summary>
public class _ResolutionControl : Component
{
    /// <summary>Extra size of the UI (1 is the standard).</summary>
    public float scale = 1f;

    /// <summary>Scale the reference was last worked out for.</summary>
    [NonSerialized]
    public float currentScale = 1f;

    public static float currentWidth;
    public static float refWidth = 1366f;

    static _ResolutionControl()
    {
        StaticState.Register(static () =>
        {
            currentWidth = 0f;
            refWidth = 1366f;
        });
    }

    protected override void OnFirstFrame() => UpdateCanvasScale();

    public void UpdateCanvasScale()
    {
        Log.Info("UpdateCanvasScale");
        var input = World.Input;
        currentWidth = input.ScreenWidth;
        currentScale = scale;
        var height = MathF.Max(1f, input.ScreenHeight);
        refWidth = MathF.Max(1366f, scale * 768f * input.ScreenWidth / height);
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null)
            scaler.ReferenceResolution = new Vector2(refWidth, 768f);
    }

    public static float GetRefWidth() => refWidth;
}
