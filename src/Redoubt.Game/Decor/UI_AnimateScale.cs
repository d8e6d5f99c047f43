using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>A gentle pulse of an element's size, on real time so it pulses while paused.</summary>
public class UI_AnimateScale : Component
{
    /// <summary>Largest growth of the pulse.</summary>
    public float magnitude = 0.5f;

    /// <summary>Growth now.</summary>
    [NonSerialized]
    public float value;

    /// <summary>Scale the pulse starts from.</summary>
    [NonSerialized]
    public Vector3 defaultScale;

    /// <summary>The element.</summary>
    [NonSerialized]
    public Transform? thisT;

    protected override void OnFirstFrame()
    {
        thisT = Transform;
        defaultScale = thisT.LocalScale;
    }

    protected override void OnFrame()
    {
        if (thisT is null)
            return;
        value = magnitude * ((MathF.Sin((float)World.Time.RealSeconds * 10f) * 0.5f) + 0.5f);
        thisT.LocalScale = defaultScale + new Vector3(value, value, value);
    }
}
