/*
 * Covers the engine settings and services around the simulation: quality levels, quitting, frame
 * rate, vibration, sky tint, mesh combining and seeded randomness. Most of these are static
 * members, so the tests that use them open a Harness first and then set and read the values
 * directly. The mesh tests need no harness, because the combiner works only on the parts it is
 * handed.
 */
using System.Numerics;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData(0, false, 1f / 3f, 0)]
    [InlineData(1, true, 2f / 3f, 0)]
    [InlineData(2, true, 1f, 4)]
    public void Each_quality_level_sets_shadows_particles_and_anti_aliasing(int level, bool shadows, float share, int aa)
    {
        using var h = new Harness();
        QualitySettings.SetQualityLevel(level);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.Shadows);
        Assert.Equal(share, QualitySettings.ParticleShare, 5);
        Assert.Equal(aa, QualitySettings.AntiAliasing);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 2)]
    public void A_quality_level_that_does_not_exist_is_held_in_range_with_a_warning(int asked, int used)
    {
        using var h = new Harness();
        // Starting from the middle level makes both results, 0 and 2, a visible change rather than
        // a value left as it was.
        QualitySettings.SetQualityLevel(1);
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(used, QualitySettings.GetQualityLevel());
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("does not exist"));
    }

    [Fact]
    public void Only_an_expensive_change_is_marked_for_the_backend()
    {
        using var h = new Harness();
        // The version is a counter that is compared before and after: a cheap change leaves it
        // alone, an expensive one raises it by exactly one.
        var version = Application.QualityVersion;
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal(version, Application.QualityVersion);
        QualitySettings.SetQualityLevel(2, applyExpensiveChanges: true);
        Assert.Equal(version + 1, Application.QualityVersion);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 40)]
    [InlineData(2, 60)]
    public void A_lower_quality_thins_a_particle_stream(int level, int expected)
    {
        using var h = new Harness();
        QualitySettings.SetQualityLevel(level);
        var fx = new GameObject("Smoke").AddComponent<ParticleEmitter>();
        fx.Rate = 60f;
        // Particles outlive the one simulated second, so the count is rate × share: 60 × 1/3 = 20
        // at the lowest level. The range of one either way allows for rounding.
        fx.Lifetime = 5f;
        fx.Simulate(1f);
        Assert.InRange(fx.ParticleCount, expected - 1, expected + 1);
        // Without this the streamed particles would be counted together with the burst.
        fx.Clear();
        fx.Emit(3);
        // A burst of 3 becomes 1, 2 or 3 at levels 0, 1 and 2. The lower bound of 1 keeps a small
        // burst from vanishing altogether.
        Assert.Equal(Math.Max(1, (int)MathF.Round(3 * QualitySettings.ParticleShare)), fx.ParticleCount);
    }

    [Fact]
    public void Quitting_from_game_code_ends_the_host_loop_after_the_frame()
    {
        using var h = new Harness();
        var host = new Host(h.World, new HeadlessBackend());
        // The callback's false lets the loop go on, so only Quit can end it before the limit of
        // 100. Quitting during frame 5 still counts that frame, hence 5.
        var ran = host.Run(100, () =>
        {
            if (h.World.Time.FrameCount == 5)
                Application.Quit();
            return false;
        });
        Assert.Equal(5, ran);
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// Zero is a value of its own and is kept; negative values are raised to it, and 1000 is the
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData(144, 144)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(5000, 1000)]
    public void The_target_frame_rate_is_kept_in_range(int asked, int kept)
    {
        using var h = new Harness();
        Application.TargetFrameRate = asked;
        Assert.Equal(kept, Application.TargetFrameRate);
    }

    [Fact]
    public void Vibration_on_the_desktop_does_nothing_but_is_counted()
    {
        using var h = new Harness();
        Device.Vibrate();
        Assert.Equal(1, Device.VibrateCount);
        var felt = 0;
        Device.Vibrator = () => felt++;
        Device.Vibrate();
        // The handler sits in a static member, so it is taken out again rather than left holding
        // this test's counter. It felt one call, since the first came before it was set.
        Device.Vibrator = null;
        Assert.Equal(1, felt);
    }

    [Fact]
    public void The_sky_tint_is_laid_over_the_sky_colour_by_its_alpha()
    {
        using var h = new Harness();
        RenderSettings.SkyColor = new Color(0f, 0f, 1f);
        // With no skybox, and also with a material that has no tint set, the sky colour comes
        // through unchanged.
        Assert.Equal(RenderSettings.SkyColor, RenderSettings.EffectiveSkyColor);
        RenderSettings.Skybox = new Material();
        Assert.Equal(RenderSettings.SkyColor, RenderSettings.EffectiveSkyColor);
        RenderSettings.Skybox.SetColor("_Tint", new Color(1f, 0f, 0f, 0.5f));
        // Half of red over half of blue gives (0.5, 0, 0.5); the tint's alpha is only the weight,
        // and the result stays opaque.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), RenderSettings.EffectiveSkyColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), RenderSettings.Skybox.Clone().GetColor("_Tint"));
        RenderSettings.Skybox.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Green, RenderSettings.Skybox.Color);
    }

    [Fact]
    public void Combined_meshes_keep_each_part_in_place_in_its_colour()
    {
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var parts = new List<CombineInstance>
        {
            new(cube, Matrix4x4.CreateTranslation(5f, 0f, 0f), Color.Red),
            new(cube, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 2f, 0f), Color.Blue),
        };
        var mesh = MeshCombiner.Combine(parts, out var problem)!;
        Assert.Null(problem);
        Assert.True(mesh.Validate(out _));
        // Parts are laid out in list order, so index n is the first vertex of the second, blue
        // part.
        var n = cube.Vertices.Length;
        Assert.Equal(2 * n, mesh.Vertices.Length);
        Assert.Equal(cube.Vertices[0] + new Vector3(5f, 0f, 0f), mesh.Vertices[0]);
        Assert.Equal(Color.Blue, mesh.Colors[n]);

        // The mirrored part's triangles are turned back: each faces the way its normals do,
        // as the plain part's triangles do.
        float Facing(int first)
        {
            // The cross product of two edges gives the side the winding faces. Its dot product
            // with the normal is positive when they agree, negative when they oppose and zero for
            // a degenerate triangle.
            var a = mesh.Vertices[mesh.Indices[first]];
            var b = mesh.Vertices[mesh.Indices[first + 1]];
            var c = mesh.Vertices[mesh.Indices[first + 2]];
            return MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[first]]));
        }

        // Ruled out first, because two degenerate triangles would also compare as equal below.
        Assert.NotEqual(0f, Facing(0));
        Assert.Equal(Facing(0), Facing(cube.Indices.Length));
    }

    [Fact]
    public void Parts_too_big_for_one_mesh_are_refused_with_the_reason()
    {
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var parts = new List<CombineInstance>();
        // Adds parts until their vertices pass the limit by less than one sphere. With 400
        // vertices and a limit of 1000, i runs from 0 to 2 and the three parts hold 1200.
        for (var i = 0; i * sphere.Vertices.Length <= Mesh.MaxVertices; i++)
            parts.Add(new CombineInstance(sphere, Matrix4x4.Identity, Color.White));
        Assert.Null(MeshCombiner.Combine(parts, out var problem));
        Assert.Contains("more than", problem);
    }

    [Fact]
    public void Randomness_for_looks_leaves_the_game_sequence_alone_and_repeats_by_seed()
    {
        float[] Game(bool decorate)
        {
            // Each run gets its own harness with the same seed, so the two arrays can differ only
            // if the cosmetic draws disturb Rand.Value.
            using var h = new Harness(seed: 42);
            var values = new float[5];
            for (var i = 0; i < values.Length; i++)
            {
                if (decorate)
                    Rand.Cosmetic.Value();
                values[i] = Rand.Value;
            }

            return values;
        }

        Assert.Equal(Game(false), Game(true));
        using var a = new Harness(seed: 7);
        var first = Rand.Cosmetic.Value();
        // A new harness with the same seed must start the cosmetic sequence over; otherwise this
        // would return the second number of the earlier one.
        using var b = new Harness(seed: 7);
        Assert.Equal(first, Rand.Cosmetic.Value());
    }
}
