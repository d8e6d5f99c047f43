/*
 * Checks the small decoration behaviours: sprite directions, rocking, bobbing, path walking,
 * texture scrolling, mesh merging, canvas sizing, flashing and pulsing. Apart from the pure
 * heading lookup, each test opens its own harness, attaches a behaviour and runs frames of a known
 * length, then compares the result with a curve or a hand-worked number. Which clock a behaviour
 * follows matters throughout: game time stops when the time scale is 0, real time does not.
 * Settings are made before the first frame, since several behaviours take their starting state
 * there.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Decor;
using Redoubt.Game.Tests.Paths;
using Dir = Redoubt.Game.Decor.CreepSpriteAnimation._2DDir;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Decor;

public class DecorationTests
{
    /// <summary>
    /// Each direction owns 45° centred on its own heading, and a boundary belongs to the sector
    /// below it: 22.5 is still N while 22.6 is NE. N wraps round zero, so it takes 337.6 as well as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, Dir.N)]
    [InlineData(22.5f, Dir.N)]
    [InlineData(22.6f, Dir.NE)]
    [InlineData(67.5f, Dir.NE)]
    [InlineData(90f, Dir.E)]
    [InlineData(150f, Dir.SE)]
    [InlineData(180f, Dir.S)]
    [InlineData(230f, Dir.SW)]
    [InlineData(270f, Dir.W)]
    [InlineData(300f, Dir.NW)]
    [InlineData(337.5f, Dir.NW)]
    [InlineData(337.6f, Dir.N)]
    public void A_heading_picks_its_sprite_direction(float heading, Dir expected) =>
        Assert.Equal(expected, CreepSpriteAnimation.DirectionOf(heading));

    [Fact]
    public void Sprite_frames_step_at_the_frame_rate_and_the_index_carries_over_directions()
    {
        using var h = new Harness();
        var obj = new GameObject("Creep");
        var sr = obj.AddComponent<SpriteRenderer>();
        var anim = obj.AddComponent<CreepSpriteAnimation>();
        // The renderer is already found before any frame has run, so it has to be on the object
        // before the animation is added.
        Assert.Same(sr, anim.spriteRenderer);
        for (var i = 0; i < 3; i++)
            anim.spriteList_N.Add(new Sprite("n" + i));
        anim.spriteList_E.Add(new Sprite("e0"));
        anim.spriteList_E.Add(new Sprite("e1"));

        anim.spriteDir = Dir.N;
        // The first call steps at once, however short its time, so the index goes from 0 to 1 and
        // n0 is not shown.
        anim.NextFrame(0.01f);
        Assert.Equal("n1", sr.Sprite!.Path);
        anim.NextFrame(0.05f);
        Assert.Equal("n1", sr.Sprite!.Path);
        // Time adds up between steps: 0.05 s was too little, but 0.05 + 0.06 = 0.11 s is enough
        // for the next picture.
        anim.NextFrame(0.06f);
        Assert.Equal("n2", sr.Sprite!.Path);

        anim.spriteDir = Dir.E;
        anim.NextFrame(0.1f);
        Assert.Equal("e1", sr.Sprite!.Path); // (2 + 1) mod 2

        // The list for S is empty. The sprite is cleared instead of an index being taken modulo
        // zero.
        anim.spriteDir = Dir.S;
        anim.NextFrame(0.1f);
        Assert.Null(sr.Sprite);
    }

    [Fact]
    public void Rocking_turns_the_same_in_game_time_at_any_frame_rate()
    {
        Quaternion Run(float fps)
        {
            // The same seed gives both runs the same random choices, which leaves the frame rate
            // as the only difference.
            using var h = new Harness(seed: 2, frameLength: 1f / fps);
            var template = GameObject.CreateAsset("Flag");
            var rock = template.AddComponent<OscillateRotate>();
            rock.axis = _Axis.Y;
            var flag = GameObject.Instantiate(template);
            h.RunGameSeconds(3.0);
            return flag.Transform.Rotation;
        }

        var slow = Run(30f);
        var fast = Run(144f);
        // The timers are checked once a frame, so each switch may come up to a frame late (2° at
        // 30 frames per second); turning by degrees per frame would differ almost fivefold.
        Assert.True(MathUtil.Angle(slow, fast) < 8f, $"30 and 144 frames per second differ by {MathUtil.Angle(slow, fast)}°");
        // Two flags that never moved would also agree, so this makes sure there was a swing to
        // compare.
        Assert.True(MathUtil.Angle(Quaternion.Identity, slow) > 10f);
    }

    [Fact]
    public void Rocking_swings_half_a_period_pauses_then_swings_back_a_full_one()
    {
        using var h = new Harness(seed: 2, frameLength: 0.02f);
        var r = new GameObject("Rock").AddComponent<OscillateRotate>();
        r.axis = _Axis.Y;
        h.RunFrame();
        // The first swing may go either way; multiplying the yaw by this sign lets one set of
        // limits serve both.
        var sign = r.sign;
        // Folds 0 to 360 into −180 to 180, so a turn of −60°, read back as 300, compares as −60.
        float Yaw() => MathUtil.ToEuler(r.Transform.Rotation).Y is var y && y > 180f ? y - 360f : MathUtil.ToEuler(r.Transform.Rotation).Y;

        // 0.5 s waiting, then 1 s turning one way at 60°/s, then a 1 s pause.
        h.RunGameSeconds(1.5);
        // One second at 60°/s gives 60°. A frame turns 1.2°, so the margin of 3° allows for timers
        // that switch a frame or two late.
        Assert.InRange(sign * Yaw(), 57f, 63f);
        var held = Yaw();
        h.RunGameSeconds(0.9);
        Assert.Equal(held, Yaw(), 2);
        // The pause ends about 2.5 s in and this run stops near 3.57 s, which leaves roughly a
        // second of swinging back, far more than the 10° the check asks for.
        h.RunGameSeconds(1.15);
        Assert.True(sign * Yaw() < 50f, "after the pause it swings back");
    }

    [Fact]
    public void Spinning_turns_175_degrees_a_second_at_the_constructor_speed()
    {
        using var h = new Harness(frameLength: 0.02f);
        var spin = new GameObject("Gem").AddComponent<RotateYAxis>();
        h.RunFrame();
        var before = spin.Transform.Rotation;
        // Fifty frames of 0.02 s make one second, so the angle equals the speed. The angle between
        // two rotations is at most 180°, so a speed above that could not be measured over a whole
        // second.
        h.RunFrames(50);
        Assert.Equal(175f, MathUtil.Angle(before, spin.Transform.Rotation), 1);
    }

    [Fact]
    public void Bobbing_picks_its_own_size_and_pace_and_swings_along_x_from_its_origin()
    {
        using var h = new Harness(seed: 9);
        var bob = new GameObject("Cloud").AddComponent<Oscillate>();
        // Placed before the first frame, because the swing is measured from where the object
        // starts.
        bob.Transform.Position = new Vector3(1f, 7f, 2f);
        h.RunFrame();
        // The magnitude may come out negative, which only mirrors the swing, so its size alone is
        // compared.
        Assert.Contains(MathF.Abs(bob.magnitude), new[] { 4f, 5f, 6f });
        Assert.Contains(bob.speed, new[] { 1f, 2f, 3f });
        h.RunFrames(20);
        var t = (float)h.World.Time.GameSeconds;
        Assert.Equal(1f + (bob.magnitude * MathF.Sin(t * bob.speed)), bob.Transform.Position.X, 3);
        Assert.Equal(new Vector2(7f, 2f), new Vector2(bob.Transform.Position.Y, bob.Transform.Position.Z));
    }

    [Fact]
    public void UI_sway_keeps_moving_while_paused_and_world_sway_stops()
    {
        using var h = new Harness(frameLength: 0.05f);
        var ui = new GameObject("Banner").AddComponent<OscillateMove>();
        ui.isUI = true;
        ui.axis = _Axis.Y;
        var world = new GameObject("Buoy").AddComponent<OscillateMove>();
        world.axis = _Axis.Z;
        h.RunFrames(3);
        h.World.Time.TimeScale = 0f;
        // One frame passes with the time scale at 0 before the positions are noted, so no movement
        // from before the pause slips into the comparison.
        h.RunFrame();
        var uiBefore = ui.Transform.LocalPosition.Y;
        var worldBefore = world.Transform.LocalPosition.Z;
        h.RunFrames(3);
        Assert.NotEqual(uiBefore, ui.Transform.LocalPosition.Y);
        Assert.Equal(worldBefore, world.Transform.LocalPosition.Z);
        // The UI object follows real seconds: a sine of 5 radians a second with a reach of 0.5, in
        // its local position.
        Assert.Equal(0.5f * MathF.Sin(5f * (float)h.World.Time.RealSeconds), ui.Transform.LocalPosition.Y, 4);
    }

    // A prop walking a road of two sections (7 units) at 10 units a second.
    private static GameObject Cart()
    {
        var path = LevelBuilder.Path("Road", LevelBuilder.Point("A", 0f, 0f), LevelBuilder.Point("B", 4f, 0f), LevelBuilder.Point("C", 4f, 3f));
        // The paths are set up after the road is built and before the cart exists. The cart gets
        // its path through the template, because a walker that finds none on its first frame
        // disables itself.
        Path.Init();
        var template = GameObject.CreateAsset("Cart");
        var move = template.AddComponent<Move>();
        move.startingPath = path;
        move.speed = 10f;
        return GameObject.Instantiate(template);
    }

    [Fact]
    public void The_path_walker_returns_to_its_first_waypoint_after_a_final_path()
    {
        using var h = new Harness(frameLength: 0.02f);
        var cart = Cart();
        h.RunFrame();
        Assert.Equal(Vector3.Zero, cart.Transform.Position);

        h.RunGameSeconds(0.3);
        // 0.3 s at 10 units a second is 3 units, still on the first section of 4.
        Assert.InRange(cart.Transform.Position.X, 2.7f, 3.5f);
        var sawEnd = false;
        for (var i = 0; i < 200; i++)
        {
            h.RunFrame();
            // A frame covers 0.2 units, so coming within 0.06 means a frame really ended at the
            // last waypoint instead of passing near it.
            sawEnd |= Vector3.Distance(cart.Transform.Position, new Vector3(4f, 0f, 3f)) < 0.06f;
            // The start counts only after the end was seen, and it must match exactly: the cart
            // jumps back rather than walking the road in reverse. Leaving the loop here keeps that
            // frame's position and waypoint index for the checks below.
            if (sawEnd && cart.Transform.Position == Vector3.Zero)
                break;
        }

        Assert.True(sawEnd, "the walker should reach the last waypoint");
        Assert.Equal(Vector3.Zero, cart.Transform.Position);
        Assert.Equal(0, cart.GetComponent<Move>()!.wpIdx);
    }

    [Fact]
    public void A_path_walker_going_round_and_round_allocates_nothing()
    {
        using var h = new Harness(frameLength: 0.02f);
        var cart = Cart();
        // Warms up first, so that one-time allocations of the early laps fall outside the measured
        // windows.
        h.RunFrames(200);

        // A lap is 7 units at 10 a second: 35 frames, so each window holds several back-to-start jumps.
        var laps = 0;
        void Window()
        {
            for (var i = 0; i < 120; i++)
            {
                var was = cart.Transform.Position;
                h.RunFrame();
                // Counts the arrival at the start, not the time spent there. A window of 120
                // frames holds 120 / 35, or about 3.4 laps, hence at least 3 for each window
                // measured.
                if (cart.Transform.Position == Vector3.Zero && was != Vector3.Zero)
                    laps++;
            }
        }

        var meter = AllocationMeter.Measure(Window);
        Assert.True(laps >= 3 * meter.Measured, $"{laps} laps");
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void A_path_walker_in_a_level_preview_stands_still_without_a_warning()
    {
        // The menu shows level 0 as a preview, which takes its paths out before they start.
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var list = Content.Load<Redoubt.Game.Core.LevelPrefabList>("Levels/LevelList")!;
        // Set before Spawn, so that the copy is made as a preview from the start.
        Redoubt.Game.Core.LevelPrefabList.previewMode = true;
        var copy = list.Spawn(0)!;
        var walkers = new List<Move>();
        copy.GetComponentsInChildren(walkers, includeInactive: true);
        // Without this the check on all walkers below would pass on an empty list.
        Assert.NotEmpty(walkers);
        var start = walkers[0].Transform.Position;

        h.RunFrames(30);

        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.All(walkers, w => Assert.False(w.Enabled));
        Assert.Equal(start, walkers[0].Transform.Position);
    }

    /// <summary>
    /// The counterpart of the preview test: the silence there must not hide a walker that simply
    /// lacks its path. One frame is enough to warn and switch it off.
    /// </summary>
    [Fact]
    public void Outside_a_preview_a_walker_without_a_path_still_warns()
    {
        using var h = new Harness();
        var walker = new GameObject("Cart").AddComponent<Move>();
        h.RunFrame();
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "Cart: Move has no path to walk; it stays where it is.");
        Assert.False(walker.Enabled);
    }

    [Fact]
    public void Line_textures_scroll_against_game_time()
    {
        using var h = new Harness(frameLength: 0.1f);
        var line = new GameObject("Arrows").AddComponent<LineRenderer>();
        var scroll = line.GameObject.AddComponent<TextureScrolling>();
        h.RunFrames(10);
        Assert.Same(line, scroll.rend);
        // Ten frames of 0.1 s make one second, so the offset is about −0.5.
        Assert.Equal(-(float)h.World.Time.GameSeconds * 0.5f, line.TextureOffset.X, 4);
    }

    [Fact]
    public void Outline_grows_the_shape_on_its_first_frame_only()
    {
        using var h = new Harness();
        var o = new GameObject("Ring");
        o.Transform.LocalScale = new Vector3(1f, 2f, 3f);
        o.AddComponent<Outline>();
        h.RunFrames(3);
        // The growth is 0.2 added to x and y, not a factor, and z is left alone. Growing on all
        // three frames would give 1.6 and 2.6.
        Assert.Equal(new Vector3(1.2f, 2.2f, 3f), o.Transform.LocalScale);
    }

    [Fact]
    public void Merging_keeps_every_part_where_it_was_in_its_colour_and_switches_the_parts_off()
    {
        using var h = new Harness();
        var root = new GameObject("Grove");
        root.Transform.Position = new Vector3(5f, 0f, -2f);
        // A moved and turned root makes the merge prove itself: the parts' local x offsets run
        // along world z, so vertices merged without undoing the root's transform would be drawn
        // elsewhere.
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var parts = new List<GameObject>();
        var expected = new List<Vector3>();
        foreach (var (x, color) in new[] { (1f, Color.Red), (-2f, Color.Green), (0f, Color.Blue) })
        {
            var part = new GameObject("Part");
            part.Transform.SetParent(root.Transform, keepWorld: false);
            part.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
            var r = part.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Cube;
            r.Material = new Material(color);
            parts.Add(part);
            // World positions are noted before the merge, as the parts are switched off by it.
            expected.Add(part.Transform.Position);
        }

        root.AddComponent<CombineMeshes>();
        h.RunFrame();

        var own = root.GetComponent<MeshRenderer>()!;
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        Assert.Equal(3 * cube.Vertices.Length, own.Mesh!.Vertices.Length);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        Assert.Equal(new Vector3(5f, 0f, -2f), root.Transform.Position);
        Assert.Contains(Color.Green, own.Mesh.Colors);

        // The first part's cube, drawn through the object's transform, sits where the part stood.
        var centre = Vector3.Zero;
        // The first part's vertices come first in the merged mesh, and a cube's vertices average
        // to its centre.
        for (var i = 0; i < cube.Vertices.Length; i++)
            centre += Vector3.Transform(own.Mesh.Vertices[i], root.Transform.LocalToWorld);
        centre /= cube.Vertices.Length;
        Assert.True(Vector3.Distance(expected[0], centre) < 1e-3f, $"the part moved from {expected[0]} to {centre}");
        Assert.Equal(Color.Red, own.Mesh.Colors[0]);
    }

    /// <summary>
    /// The rows fit max(1366, 768 × width / height) × scale: 2560 × 1080 gives 1820.44, while 1920
    /// × 1080 gives 1365.33 and is raised to 1366. The last row shows the scale applied after that
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f, 1366f)]
    [InlineData(1536, 768, 1f, 1536f)]
    [InlineData(1920, 1080, 1f, 1366f)]
    [InlineData(2560, 1080, 1f, 1820.44f)]
    [InlineData(1366, 768, 1.25f, 1707.5f)]
    public void The_UI_reference_width_follows_the_screen_shape(int w, int hgt, float scale, float expected)
    {
        using var h = new Harness();
        // The screen size has to be in place before the canvas runs its first frame, where the
        // width is worked out.
        h.World.Input.ScreenWidth = w;
        h.World.Input.ScreenHeight = hgt;
        var template = GameObject.CreateAsset("Canvas");
        template.AddComponent<CanvasScaler>();
        template.AddComponent<_ResolutionControl>().scale = scale;
        var obj = GameObject.Instantiate(template);
        h.RunFrame();
        Assert.Equal(expected, _ResolutionControl.GetRefWidth(), 1);
        // The reference height stays at 768 even when the scale widens the reference.
        Assert.Equal(new Vector2(_ResolutionControl.GetRefWidth(), 768f), obj.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.Equal(w, _ResolutionControl.currentWidth);
        Assert.Contains(h.LogCapture.Lines, l => l.Message == "UpdateCanvasScale");
    }

    [Fact]
    public void Flashing_ramps_the_alpha_over_each_period_in_seconds()
    {
        using var h = new Harness(frameLength: 0.1f);
        var flash = new GameObject("Warning").AddComponent<UI_Flashing>();
        flash.frequency = 0.5f; // a 2 s period
        var group = flash.GameObject.GetComponent<CanvasGroup>();
        // The group was not added by the test; adding the flashing behaviour brought it along.
        Assert.Same(group, flash.canvasG);
        h.RunFrames(5);
        Assert.Equal(0.5f, flash.counter, 4);
        // Alpha is 1 less the counter in seconds, held at 0, so it is dark for the second half of
        // this 2 s period.
        Assert.Equal(0.5f, group!.Alpha, 4);
        h.RunFrames(6);
        Assert.Equal(1.1f, flash.counter, 4);
        Assert.Equal(0f, group.Alpha, 4); // clamped past 1 s
        h.RunFrames(10);
        Assert.Equal(0.1f, flash.counter, 3); // 2.1 s into a 2 s period
        Assert.Equal(0.9f, group.Alpha, 3);
        flash.inverse = true;
        h.RunFrames(1);
        // Inverted, alpha follows the counter itself: one more frame takes it from 0.1 to 0.2.
        Assert.Equal(0.2f, group.Alpha, 3);
    }

    [Fact]
    public void Alpha_sway_and_the_pulse_follow_their_curves()
    {
        using var h = new Harness(frameLength: 0.05f);
        var sway = new GameObject("Hint").AddComponent<UI_OscillateAlpha>();
        sway.min = 0.2f;
        sway.max = 0.6f;
        var pulse = new GameObject("Button").AddComponent<UI_AnimateScale>();
        // A starting scale other than 1 shows that the pulse is added to the object's own scale.
        pulse.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        h.RunFrames(7);
        var t = (float)h.World.Time.GameSeconds;
        Assert.Equal(0.2f + (0.6f * (MathF.Sin(MathF.PI * t) + 1f) * 0.5f), sway.canvasG!.Alpha, 4);
        // The sine is moved into 0 to 1 and halved, so the button only grows, by 0 to 0.5, and
        // never falls below its starting size. It runs on real time, the alpha sway on game time.
        var v = 0.5f * ((MathF.Sin((float)h.World.Time.RealSeconds * 10f) * 0.5f) + 0.5f);
        Assert.Equal(2f + v, pulse.Transform.LocalScale.X, 4);
    }
}
