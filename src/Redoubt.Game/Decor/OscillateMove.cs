using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Sways an object along one of its local axes; UI elements sway on real time, so they keep moving while paused.</summary>
public class OscillateMove : Component
{
    /// <summary>Local axis to sway along.</summary>
    public _Axis axis = _Axis.X;
    /// <summary>Sway pace.</summary>
    public float speed = 5f;
    /// <summary>Sway in local units.</summary>
    public float magnitude = 0.5f;

    /// <summary>Local position the sway is centred on.</summary>
    [NonSerialized]
    public Vector3 startingPos;

    /// <summary>The object.</summary>
    [NonSerialized]
    public Transform? thisT;

    /// <summary>The object is part of the UI (real time rather than game time).</summary>
    public bool isUI;

    protected override void OnFirstFrame()
    {
        thisT = Transform;
        startingPos = thisT.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (thisT is null)
            return;
        var t = (float)(isUI ? World.Time.RealSeconds : World.Time.GameSeconds);
        var offset = magnitude * MathF.Sin(speed * t);
        var dir = axis switch
        {
            _Axis.Y => Vector3.UnitY,
            _Axis.Z => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        thisT.LocalPosition = startingPos + (dir * offset);
    }
}
