using System.Numerics;

namespace Redoubt.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}
