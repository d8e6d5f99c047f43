using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>The scene's UI controller; only the reference width is here yet, the in-play UI control fills the rest.</summary>
public class UIControl : Component
{
    public static UIControl? instance;

    /// <summary>Screen width the UI was laid out for; it scales from there.</summary>
    public float scaleReferenceWidth = 1366f;

    static UIControl()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate()
    {
        instance = this;
    }

    /// <summary>The reference width every screen-space canvas is scaled from; 1366 when there is no controller.</summary>
    public static float GetScaleReferenceWidth() => instance is { IsAlive: true } ? instance.scaleReferenceWidth : 1366f;
}
