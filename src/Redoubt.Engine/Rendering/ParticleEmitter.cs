using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A simple particle effect: particles leave the object in a cone around its up axis, drift
/// under gravity and fade from the start to the end look. Simulated here on game time with
/// its own random numbers, so effects never disturb the game's seeded sequence.
/// </summary>
[LooksOnly]
public sealed class ParticleEmitter : Component, IRenderListItem
{
    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 20f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Start speed in world units per second.</summary>
    public float Speed = 1f;

    /// <summary>Half-angle of the emission cone in degrees (180 sends particles every way).</summary>
    public float Spread = 25f;

    /// <summary>Size of a particle when it is born.</summary>
    public float StartSize = 0.25f;

    /// <summary>Size of a particle when it dies.</summary>
    public float EndSize = 0.05f;

    /// <summary>Colour of a particle when it is born.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour of a particle when it dies (fade to clear by default).</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Acceleration on every particle, in world units per second squared.</summary>
    public Vector3 Gravity;

    /// <summary>Turn of each new particle's image, in radians.</summary>
    public float StartRotation;

    /// <summary>Most particles alive at once; more are not born.</summary>
    public int MaxParticles = 256;

    /// <summary>Whether new particles are born.</summary>
    public bool Emitting = true;

    /// <summary>Image of a particle; null uses a soft round dot.</summary>
    public Sprite? Texture;

    private Particle[] particles = Array.Empty<Particle>();
    private Random? random;
    private float owed;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    public int ParticleCount { get; private set; }

    public ref readonly Particle GetParticle(int index) => ref particles[index];

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(float life01) => StartSize + ((EndSize - StartSize) * life01);

    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public void Play() => Emitting = true;

    /// <summary>Stops making particles; the live ones live out their time.</summary>
    public void Stop() => Emitting = false;

    public void Clear()
    {
        ParticleCount = 0;
        owed = 0f;
    }

    /// <summary>
    /// Makes <paramref name="count"/> particles at once (as many as fit), fewer at a lower
    /// graphics quality (<see cref="QualitySettings.ParticleShare"/>), but at least one.
    /// </summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        EmitExactly(Math.Max(1, (int)MathF.Round(count * QualitySettings.ParticleShare)));
    }

    private void EmitExactly(int count)
    {
        EnsureStorage();
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < count && ParticleCount < particles.Length; i++)
            particles[ParticleCount++] = Spawn(origin, rot);
    }

    protected internal override void OnCreate() => random = new Random();

    protected internal override void OnEnable() => RenderRegistry.Of(World).Particles.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).Particles.Remove(this);
        Clear();
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f)
            return;
        Simulate(dt);
    }

    /// <summary>Ages, moves and emits for <paramref name="dt"/> game seconds.</summary>
    public void Simulate(float dt)
    {
        EnsureStorage();
        for (var i = 0; i < ParticleCount;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive-looking dots: fill the hole with the last one.
                particles[i] = particles[--ParticleCount];
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!Emitting || Rate <= 0f)
        {
            owed = 0f;
            return;
        }

        // A lower graphics quality thins the stream rather than shortening it.
        owed += Rate * QualitySettings.ParticleShare * dt;
        var n = (int)owed;
        owed -= n;
        if (n > 0)
            EmitExactly(n);
    }

    private void EnsureStorage()
    {
        var cap = Math.Clamp(MaxParticles, 0, 100_000);
        if (particles.Length != cap)
        {
            Array.Resize(ref particles, cap);
            if (ParticleCount > cap)
                ParticleCount = cap;
        }
    }

    private Particle Spawn(Vector3 origin, Quaternion rot)
    {
        random ??= new Random();

        // A direction inside the cone around +y: uniform in solid angle.
        var spread = Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad;
        var cosMin = MathF.Cos(spread);
        var cos = 1f - ((1f - cosMin) * random.NextSingle());
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = random.NextSingle() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
        return new Particle
        {
            Position = origin,
            Velocity = Vector3.Transform(local, rot) * Speed,
            Age = 0f,
            Lifetime = Lifetime > 0f ? Lifetime : 0.01f,
            Rotation = StartRotation,
        };
    }
}
