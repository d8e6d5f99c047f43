using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Spins an object about the world's vertical axis at <see cref="speed"/> × 35 degrees per second of game time.</summary>
public class RotateYAxis : Component
{
    /// <summary>Spin speed (times 35 degrees per second).</summary>
    public float speed = 5f;

    /// <summary>The object.</summary>
    [NonSerialized]
    public Transform? thisT;

    protected override void OnCreate() => thisT = Transform;

    protected override void OnFrame()
    {
        if (thisT is null)
            return;
        var degrees = speed * World.Time.DeltaTime * 35f;
        thisT.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad) * thisT.Rotation);
    }
}
