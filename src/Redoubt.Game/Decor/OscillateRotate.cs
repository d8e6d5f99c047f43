using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// Rocks an object about a world axis: half a swing one way, a pause of <see cref="cooldown"/>,
/// a full swing the other way, and so on. It turns at <see cref="speed"/> × 60 degrees per
/// second of game time, the pace it was designed at on a 60-frame display, at any frame rate.
/// </summary>
public class OscillateRotate : Component
{
    /// <summary>The frame rate the rocking speed was designed at.</summary>
    public const float ReferenceFrameRate = 60f;

    /// <summary>World axis to rock about.</summary>
    public _Axis axis = _Axis.X;
    /// <summary>Turn speed (times 60 degrees per second).</summary>
    public float speed = 1f;
    /// <summary>Length of a full swing, in game seconds.</summary>
    public float rotateDuration = 2f;
    /// <summary>Pause between swings, in game seconds.</summary>
    public float cooldown = 1f;

    /// <summary>Direction of the current swing.</summary>
    [NonSerialized]
    public float sign = 1f;

    /// <summary>Pause left, in game seconds (the first one at start).</summary>
    public float currentCD = 0.5f;

    /// <summary>Swing time left.</summary>
    [NonSerialized]
    public float currentTimer;

    /// <summary>The object.</summary>
    [NonSerialized]
    public Transform? thisT;

    protected override void OnFirstFrame()
    {
        thisT = Transform;
        sign = Rand.Cosmetic.Value() < 0.5f ? 1f : -1f;
        currentTimer = rotateDuration * 0.5f;
    }

    protected override void OnFrame()
    {
        if (thisT is null)
            return;
        var dt = World.Time.DeltaTime;
        currentCD -= dt;
        if (currentCD > 0f)
            return;
        currentTimer -= dt;
        if (currentTimer <= 0f)
        {
            currentCD = cooldown;
            currentTimer = rotateDuration;
            sign = -sign;
        }

        var worldAxis = axis switch
        {
            _Axis.Y => Vector3.UnitY,
            _Axis.Z => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        var degrees = speed * sign * ReferenceFrameRate * dt;
        thisT.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(worldAxis, degrees * MathUtil.Deg2Rad) * thisT.Rotation);
    }
}
