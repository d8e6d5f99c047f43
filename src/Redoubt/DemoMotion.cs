using System.Numerics;
using Redoubt.Engine;

namespace Redoubt;

/// <summary>Keeps the demo scene alive: spins, orbits and scrolls line textures, on game time.</summary>
public sealed class DemoMotion : Component
{
    /// <summary>Turn about the vertical axis, degrees per second.</summary>
    public float SpinSpeed;

    /// <summary>Radius of a circle flown around <see cref="OrbitCenter"/>; 0 stays put.</summary>
    public float OrbitRadius;

    /// <summary>Radians per second along the orbit.</summary>
    public float OrbitSpeed = 1f;

    public Vector3 OrbitCenter;

    /// <summary>Texture scroll of a line renderer on the same object, units per second.</summary>
    public float ScrollSpeed;

    /// <summary>Seconds between short sounds from an audio source on the same object; 0 stays quiet.</summary>
    public float PingInterval;

    private LineRenderer? line;
    private AudioSource? audio;
    private double nextPing;

    // The scene adds the other components after this one, so look them up once it runs.
    protected override void OnFirstFrame()
    {
        line = GetComponent<LineRenderer>();
        audio = GetComponent<AudioSource>();
        nextPing = World.Time.GameSeconds + PingInterval;
    }

    protected override void OnFrame()
    {
        var t = (float)World.Time.GameSeconds;
        if (SpinSpeed != 0f)
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * SpinSpeed * MathUtil.Deg2Rad);
        if (OrbitRadius > 0f)
        {
            var a = t * OrbitSpeed;
            Transform.Position = OrbitCenter + new Vector3(MathF.Cos(a) * OrbitRadius, MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * OrbitRadius);
        }

        if (line is not null && ScrollSpeed != 0f)
            line.TextureOffset = new Vector2(-t * ScrollSpeed, 0f);

        if (audio is not null && PingInterval > 0f && World.Time.GameSeconds >= nextPing)
        {
            nextPing += PingInterval;
            audio.PlayOneShot(audio.Clip, 0.6f);
        }
    }
}
