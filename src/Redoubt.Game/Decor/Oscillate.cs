using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Bobs a prop sideways along world x; its size and pace are picked at random on the first frame.</summary>
public class Oscillate : Component
{
    /// <summary>Swing in world units (picked at random on the first frame).</summary>
    public float magnitude = 5f;
    /// <summary>Swing pace (picked at random on the first frame).</summary>
    public float speed = 2f;

    /// <summary>Where the swing is centred.</summary>
    [NonSerialized]
    public Vector3 origin;

    protected override void OnFirstFrame()
    {
        magnitude = Rand.Cosmetic.Range(4, 7);
        if (Rand.Cosmetic.Value() <= 0.5f)
            magnitude = -magnitude;
        speed = Rand.Cosmetic.Range(1, 4);
        origin = Transform.Position;
    }

    protected override void OnFrame() =>
        Transform.Position = origin + new Vector3(magnitude * MathF.Sin((float)World.Time.GameSeconds * speed), 0f, 0f);
}
