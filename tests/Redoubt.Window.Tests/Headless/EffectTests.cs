/*
 * Steps particle emitters and trails through a Harness world and reads their particles and points
 * directly, without drawing. Frames of 0.02 s and a fixed seed make the counts predictable; the
 * ranges leave room for a particle born or dying at the edge of a frame.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Particles and trails are simulated on the engine side, on game time.</summary>
public sealed class EffectTests : IDisposable
{
    private readonly Harness harness = new(seed: 5, frameLength: 0.02f);

    public void Dispose() => harness.Dispose();

    private ParticleEmitter Emitter(float rate, float lifetime, int max = 1000)
    {
        var e = new GameObject(harness.World, "Sparks").AddComponent<ParticleEmitter>();
        e.Rate = rate;
        e.Lifetime = lifetime;
        e.MaxParticles = max;
        return e;
    }

    [Fact]
    public void Emitter_keeps_rate_times_lifetime_alive_and_lets_them_die_after_stopping()
    {
        var e = Emitter(rate: 50f, lifetime: 1f);

        harness.RunGameSeconds(0.5);
        // Half a second at 50 per second gives 25, and none has reached its lifetime of 1 s yet.
        Assert.InRange(e.ParticleCount, 23, 26);
        harness.RunGameSeconds(2.0);
        // Births and deaths now balance at rate times lifetime, 50 * 1 = 50, however long it runs.
        Assert.InRange(e.ParticleCount, 48, 51);

        e.Stop();
        // Just over one lifetime, so even the particle born last before the stop is gone.
        harness.RunGameSeconds(1.05);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Emitter_respects_its_cap_and_pause()
    {
        var e = Emitter(rate: 1000f, lifetime: 5f, max: 40);
        // Without the cap there would be about 500, and none would have died of age.
        harness.RunGameSeconds(0.5);
        Assert.Equal(40, e.ParticleCount);

        var p = e.GetParticle(0).Position;
        // Frames go on while game time stands still, so the particle must not move.
        harness.World.Time.TimeScale = 0f;
        harness.RunFrames(20);
        Assert.Equal(p, e.GetParticle(0).Position);
    }

    [Fact]
    public void Particles_leave_within_their_cone_and_at_their_speed()
    {
        // With a rate of 0 only Emit creates particles, and no frame runs afterwards, so the
        // velocities are those of launch.
        var e = Emitter(rate: 0f, lifetime: 10f);
        e.Spread = 20f;
        e.Speed = 3f;
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // up turns to +z

        e.Emit(200);

        Assert.Equal(200, e.ParticleCount);
        // The dot product of two unit vectors is the cosine of their angle, so being within 20
        // degrees means at least 0.94; the small margin absorbs float rounding.
        var cosLimit = MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f;
        for (var i = 0; i < e.ParticleCount; i++)
        {
            var v = e.GetParticle(i).Velocity;
            Assert.Equal(3f, v.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitZ) >= cosLimit, $"{v} outside the cone");
        }
    }

    [Fact]
    public void Particles_do_not_draw_from_the_games_random_sequence()
    {
        // A fresh source with the harness's seed foretells the world's next value. A single draw
        // by the emitter would move the world's sequence on and break the match.
        var expected = new RandomSource(5).Value();
        var e = Emitter(rate: 100f, lifetime: 1f);
        harness.RunGameSeconds(0.3);
        e.Emit(50);

        Assert.Equal(expected, harness.World.Random.Value());
    }

    [Fact]
    public void Trail_lays_points_as_the_object_moves_and_ages_them_out()
    {
        var go = new GameObject(harness.World, "Shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.2f;
        trail.MinVertexDistance = 0.1f;

        for (var i = 0; i < 8; i++)
        {
            go.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            harness.RunFrame();
        }

        Assert.InRange(trail.PointCount, 2, 12);
        // Points run from oldest at index 0 to newest at the end.
        var newest = trail.GetPoint(trail.PointCount - 1, out var newAge);
        Assert.Equal(go.Transform.Position, newest);
        trail.GetPoint(0, out var oldAge);
        Assert.True(oldAge > newAge);

        // The object now stands still for longer than the 0.2 s lifetime, so at most one point may
        // remain.
        harness.RunGameSeconds(0.3);
        Assert.True(trail.PointCount <= 1, $"{trail.PointCount} points outlived the trail's lifetime");

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_never_holds_more_than_its_capacity()
    {
        var go = new GameObject(harness.World, "Fast");
        var trail = go.AddComponent<TrailRenderer>();
        // A long lifetime leaves the capacity as the limit under test.
        trail.Lifetime = 100f;

        for (var i = 0; i < TrailRenderer.Capacity * 3; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            harness.RunFrame();
        }

        Assert.Equal(TrailRenderer.Capacity, trail.PointCount);
        Assert.Equal(go.Transform.Position, trail.GetPoint(TrailRenderer.Capacity - 1, out _));
        // With one unit per frame, x runs from 0 to 3 * Capacity - 1. Keeping the newest Capacity
        // points makes 2 * Capacity the oldest.
        Assert.Equal(new Vector3(TrailRenderer.Capacity * 2, 0f, 0f), trail.GetPoint(0, out _));
    }
}
