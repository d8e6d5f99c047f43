/*
 * Exercises the camera control by feeding simulated pointer, key, wheel and touch input into a
 * running world and reading back the pivot's position, its pitch and the camera's local Z. Input
 * is set first and a frame is run after it, because the control reacts only while frames run. The
 * rig tests share CameraRigFixture, whose pivot starts at the origin with limits of ±10 and the
 * camera 20 units back. The last three tests use a bare Harness instead, since they need a scene
 * with no camera, with broken limits or with no pivot.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Camera;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Camera;

public class CameraControlTests
{
    /// <summary>
    /// Half of the 1366 × 768 test screen, so drags begin at the middle of the view.
    /// </summary>
    private static readonly Vector2 Centre = new(683f, 384f);

    /// <summary>
    /// 4000 pixels is far more than the 10 units of room need, so the result shows the clamp and
    /// not the pan speed.
    /// </summary>
    [Theory]
    [InlineData(0, 4000f, 0f, "x", -10f)] // dragging the ground right moves the view left
    [InlineData(0, -4000f, 0f, "x", 10f)]
    [InlineData(2, 0f, 4000f, "z", 10f)] // middle button: dragging down moves the view forward
    [InlineData(2, 0f, -4000f, "z", -10f)]
    public void A_long_drag_pan_stops_at_the_limits(int button, float dx, float dy, string axis, float expected)
    {
        // The default 60 frames per second turns the two-second drag into 120 moves of about 33
        // pixels each.
        using var f = new CameraRigFixture();
        f.Drag(button, Centre, Centre + new Vector2(dx, dy), seconds: 2f);
        var p = f.Pivot.Position;
        Assert.Equal(expected, axis == "x" ? p.X : p.Z, 3);
        // Panning must stay on the ground plane, even though the pivot itself is pitched by 45°.
        Assert.Equal(0f, p.Y, 4);
    }

    [Theory]
    [InlineData(Key.D, 10f, 0f)]
    [InlineData(Key.Left, -10f, 0f)]
    [InlineData(Key.W, 0f, 10f)]
    [InlineData(Key.Down, 0f, -10f)]
    public void Holding_a_pan_key_moves_the_view_until_the_limit(Key key, float x, float z)
    {
        using var f = new CameraRigFixture();
        f.H.KeyDown(key);
        // A quarter second is 15 frames at 60 per second, long enough to move but too short to
        // reach the limit.
        f.RunSeconds(0.25f);
        var mid = f.Pivot.Position;
        // The bounds on both sides tell a gradual pan from a jump: staying put fails the lower
        // one, and landing on the limit of 10 at once fails the upper one.
        Assert.True(mid.Length() > 1f && mid.Length() < 8f, $"a quarter second of panning moved the pivot to {mid}");
        f.RunSeconds(20f);
        Assert.Equal(x, f.Pivot.Position.X, 3);
        Assert.Equal(z, f.Pivot.Position.Z, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_the_UI_does_not_pan()
    {
        using var f = new CameraRigFixture();
        // The query decides whether a pointer counts as over the UI, so it must answer true before
        // the press is seen.
        f.H.World.Input.PointerOverUiQuery = _ => true;
        f.H.Pointer.Move(Centre.X, Centre.Y);
        f.H.Pointer.Press(0);
        // This frame lets the control see the press while the pointer is still over the UI;
        // without it the drag would seem to begin outside.
        f.H.RunFrame();

        // The pointer leaves the UI during the drag: still no pan, since it began there.
        f.H.World.Input.PointerOverUiQuery = _ => false;
        // Twenty steps carry the pointer 400 pixels right and 200 down, which would pan visibly if
        // the drag were accepted.
        for (var i = 1; i <= 20; i++)
        {
            f.H.Pointer.Move(Centre.X + (i * 20f), Centre.Y + (i * 10f));
            f.H.RunFrame();
        }

        Assert.Equal(Vector3.Zero, f.Pivot.Position);
        Assert.False(f.Control.dragScrolling);
    }

    [Theory]
    [InlineData(1, 5000f, 85f)] // right-drag down tilts toward straight down, held at the top of the range
    [InlineData(1, -5000f, 20f)]
    public void Tilt_stays_in_range_however_far_the_right_drag_goes(int button, float dy, float expected)
    {
        // The limits are set through configure, so they are on the template before the live copy
        // is made. They are narrower than the unconfigured 10° to 89°, which proves that the
        // control's own fields are used.
        using var f = new CameraRigFixture(configure: c =>
        {
            c.minRotateAngle = 20f;
            c.maxRotateAngle = 85f;
        });
        f.Drag(button, Centre, Centre + new Vector2(0f, dy));
        Assert.Equal(expected, f.Control.NormalisedPitch(), 2);
        // A long tilt must not leave the view rolled to one side.
        Assert.Equal(0f, MathUtil.ToEuler(f.Pivot.Rotation).Z, 2);
    }

    [Theory]
    [InlineData(3000f, 89f)]
    [InlineData(-3000f, 10f)]
    public void Two_finger_tilt_stays_within_the_default_pitch_range(float dy, float expected)
    {
        using var f = new CameraRigFixture();
        // The fingers start 160 pixels apart and later move by the same amount, so their distance
        // stays constant and the gesture is a tilt without any pinch.
        f.H.Pointer.Touch(0, 600f, 400f, TouchPhase.Began);
        f.H.Pointer.Touch(1, 760f, 400f, TouchPhase.Began);
        f.H.RunFrame();
        for (var i = 1; i <= 60; i++)
        {
            // For 3000 pixels this is 50 pixels a frame, ending at y = 3400. Coordinates beyond
            // the screen are fine here, as only the movement matters.
            var y = 400f + (dy * i / 60f);
            f.H.Pointer.Touch(0, 600f, y, TouchPhase.Moved);
            f.H.Pointer.Touch(1, 760f, y, TouchPhase.Moved);
            f.H.RunFrame();
        }

        Assert.Equal(expected, f.Control.NormalisedPitch(), 2);
    }

    [Fact]
    public void Right_drag_sideways_turns_the_view()
    {
        using var f = new CameraRigFixture();
        f.Drag(1, Centre, Centre + new Vector2(100f, 0f));
        // 100 pixels give 25°, so the turn rate is a quarter of a degree per pixel. The pitch must
        // keep its starting 45°.
        Assert.Equal(25f, MathUtil.ToEuler(f.Pivot.Rotation).Y, 2);
        Assert.Equal(45f, f.Control.NormalisedPitch(), 2);
    }

    /// <summary>Plays one wheel notch every 0.1 s for 0.5 s, then lets the glide settle; the pointer is right of centre.</summary>
    private static (float Z, Vector3 Pivot, float Mid) WheelRun(float fps, float notches)
    {
        using var f = new CameraRigFixture(fps);
        f.H.Pointer.Move(900f, 384f);
        // Due time of the next notch in seconds from the start. Zero makes the first notch go out
        // in the first pass, and the others follow at 0.1, 0.2, 0.3 and 0.4.
        var next = 0.0;
        var sent = 0;
        float mid = 0f;
        var start = f.H.World.Time.RealSeconds;
        while (f.H.World.Time.RealSeconds - start < 3.0)
        {
            var t = f.H.World.Time.RealSeconds - start;
            // The small tolerance covers rounding in the summed frame times: a frame meant to fall
            // on 0.1 s may come out a hair below it, and the notch would then slip by a whole
            // frame at one rate only.
            if (sent < 5 && t + 1e-9 >= next)
            {
                f.H.QueueInput(i => i.AddMouseWheel(notches));
                sent++;
                next += 0.1;
            }

            f.H.RunFrame();
            // Zero means not sampled yet, which works because the camera's local Z is negative
            // throughout the zoom range. The sample falls on the first frame at or after 0.75 s,
            // about 0.767 s at 30 frames per second and 0.75 s at 144, so the two runs are
            // compared only loosely.
            if (mid == 0f && f.H.World.Time.RealSeconds - start >= 0.75)
                mid = f.Cam.LocalPosition.Z;
        }

        return (f.Cam.LocalPosition.Z, f.Pivot.Position, mid);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_same_wheel_input_ends_at_the_same_zoom_at_30_and_144_frames_per_second(float notches)
    {
        var slow = WheelRun(30f, notches);
        var fast = WheelRun(144f, notches);

        // Five notches of 12 % each way from 20 units, within the 8 … 30 range.
        var expected = Math.Clamp(20f * MathF.Pow(1f - 0.12f, 5 * notches), 8f, 30f);
        // Zooming in gives 20 × 0.88^5, about 10.6. Zooming out gives about 37.9, which is held at
        // 30, so the second case covers the limit as well. The sign flips because the camera sits
        // at negative Z.
        Assert.Equal(-expected, slow.Z, 1);
        Assert.Equal(slow.Z, fast.Z, 2);
        // The pointer's ground point is taken from the gliding camera, so the pivot may differ by a hair.
        Assert.Equal(slow.Pivot.X, fast.Pivot.X, 2);
        Assert.Equal(slow.Pivot.Z, fast.Pivot.Z, 2);

        // Halfway through the glide the two are close as well, not only at rest.
        Assert.Equal(slow.Mid, fast.Mid, 0);
    }

    [Fact]
    public void Zooming_in_with_the_wheel_moves_toward_the_ground_under_the_pointer()
    {
        // The pointer at x = 900 is 217 pixels right of the centre, so the ground point under it
        // lies to the right of the pivot.
        var run = WheelRun(60f, 1f);
        Assert.True(run.Pivot.X > 0.5f, $"the pivot should move right toward the pointer, it is at {run.Pivot}");
    }

    [Fact]
    public void The_same_drag_pans_the_same_distance_at_30_and_144_frames_per_second()
    {
        Vector3 Run(float fps)
        {
            using var f = new CameraRigFixture(fps);
            // The drag takes 21 moves at 30 frames per second and 101 at 144, yet covers the same
            // pixels. A pan scaled by frame time or by the number of moves would differ between
            // the runs.
            f.Drag(0, Centre, Centre + new Vector2(-150f, 80f), seconds: 0.7f);
            return f.Pivot.Position;
        }

        var slow = Run(30f);
        var fast = Run(144f);
        // Guards the comparison below: two rigs that never moved would agree as well.
        Assert.True(slow.Length() > 1f, $"the drag should pan, the pivot is at {slow}");
        Assert.Equal(slow.X, fast.X, 3);
        Assert.Equal(slow.Z, fast.Z, 3);
    }

    [Theory]
    [InlineData(0f, 400f, 1200f, 400f, true)] // apart along a line through the screen's corner
    [InlineData(600f, 100f, 700f, 700f, true)] // apart vertically
    [InlineData(0f, 0f, 1300f, 700f, true)]
    [InlineData(500f, 384f, 866f, 384f, false)] // together: zooms out
    public void A_pinch_zooms_by_the_change_of_finger_distance(float x1, float y1, float x2, float y2, bool apart)
    {
        using var f = new CameraRigFixture();
        var mid = new Vector2((x1 + x2) * 0.5f, (y1 + y2) * 0.5f);
        // The inner finger positions lie a fifth of the way from the midpoint to the given ones.
        // In the first case the fingers start at x = 480 and 720 and spread to 0 and 1200; a
        // closing pinch runs the same path backwards.
        var a0 = apart ? mid + ((new Vector2(x1, y1) - mid) * 0.2f) : new Vector2(x1, y1);
        var b0 = apart ? mid + ((new Vector2(x2, y2) - mid) * 0.2f) : new Vector2(x2, y2);
        var a1 = apart ? new Vector2(x1, y1) : mid + ((new Vector2(x1, y1) - mid) * 0.2f);
        var b1 = apart ? new Vector2(x2, y2) : mid + ((new Vector2(x2, y2) - mid) * 0.2f);
        f.H.Pointer.Touch(0, a0.X, a0.Y, TouchPhase.Began);
        f.H.Pointer.Touch(1, b0.X, b0.Y, TouchPhase.Began);
        f.H.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            var a = Vector2.Lerp(a0, a1, i / 10f);
            var b = Vector2.Lerp(b0, b1, i / 10f);
            f.H.Pointer.Touch(0, a.X, a.Y, TouchPhase.Moved);
            f.H.Pointer.Touch(1, b.X, b.Y, TouchPhase.Moved);
            f.H.RunFrame();
        }

        // The zoom target is a negative distance, so a larger value means closer. It starts at
        // -20, and the margin of one unit keeps a tiny drift from passing as a zoom.
        if (apart)
            Assert.True(f.Control.currentZoom > -20f + 1f, $"spreading should zoom in, the target is {f.Control.currentZoom}");
        else
            Assert.True(f.Control.currentZoom < -20f - 1f, $"closing should zoom out, the target is {f.Control.currentZoom}");
        Assert.InRange(f.Control.currentZoom, -30f, -8f);
    }

    [Fact]
    public void Many_pinches_never_pass_the_distance_limits()
    {
        using var f = new CameraRigFixture();
        for (var round = 0; round < 6; round++)
        {
            // Each round spreads the fingers from 66 to 1266 pixels in a single frame, so one step
            // alone asks for a very large zoom.
            f.H.Pointer.Touch(0, 650f, 384f, TouchPhase.Began);
            f.H.Pointer.Touch(1, 716f, 384f, TouchPhase.Began);
            f.H.RunFrame();
            f.H.Pointer.Touch(0, 50f, 384f, TouchPhase.Moved);
            f.H.Pointer.Touch(1, 1316f, 384f, TouchPhase.Moved);
            f.H.RunFrame();
            // Both touches end and a frame runs before the next round, so that each round begins
            // as a new pinch and not as a jump back inwards.
            f.H.Pointer.Touch(0, 50f, 384f, TouchPhase.Ended);
            f.H.Pointer.Touch(1, 1316f, 384f, TouchPhase.Ended);
            f.H.RunFrame();
        }

        // The target itself must be exactly at the limit, not beyond it. The camera glides after
        // it, which is why its own position is checked only after four more seconds.
        Assert.Equal(-8f, f.Control.currentZoom);
        f.RunSeconds(4f);
        Assert.Equal(-8f, f.Cam.LocalPosition.Z, 2);
    }

    [Fact]
    public void A_wall_between_pivot_and_camera_pulls_the_camera_in_front_of_it()
    {
        using var f = new CameraRigFixture(configure: c => c.avoidClipping = true);
        // Lets the rig settle with a free arm first, so that the obstacle found later can only
        // come from the wall.
        f.RunSeconds(1f);
        Assert.False(f.Control.hasObstacle);

        // A slab across the arm, 10 units from the pivot.
        var wall = new GameObject("Wall");
        // The point is given in the pivot's space, so the slab lands on the tilted arm and,
        // sharing the pivot's rotation, stands square to it.
        wall.Transform.Position = f.Pivot.TransformPoint(new Vector3(0f, 0f, -10f));
        wall.Transform.Rotation = f.Pivot.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.2f);
        f.RunSeconds(1f);
        Assert.True(f.Control.hasObstacle);
        // The slab is 0.2 thick, so its near face is 9.9 units from the pivot. The camera stops at
        // 85 % of that, about 8.4 units.
        Assert.Equal(-0.85f * 9.9f, f.Cam.LocalPosition.Z, 1);

        GameObject.Destroy(wall);
        // With the wall gone the camera has to glide back to its full 20 units, which takes longer
        // than being pulled in.
        f.RunSeconds(4f);
        Assert.False(f.Control.hasObstacle);
        Assert.Equal(-20f, f.Cam.LocalPosition.Z, 1);
    }

    [Fact]
    public void The_main_camera_warning_appears_when_the_scene_has_none()
    {
        using var h = new Harness();
        // A scene without a main camera gives null and a warning, not an exception.
        Assert.Null(CameraControl.GetMainCam());
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "Main camera not found");
    }

    [Fact]
    public void Reversed_limits_are_replaced_by_the_level_bounds_with_a_warning()
    {
        using var h = new Harness();
        var path = new GameObject("Path").AddComponent<Redoubt.Game.Paths.Path>();
        foreach (var (x, z) in new[] { (-20f, 5f), (12f, 5f), (12f, -9f) })
        {
            var wp = new GameObject("WP");
            wp.Transform.Position = new Vector3(x, 0f, z);
            path.waypointTList.Add(wp);
        }

        var template = GameObject.CreateAsset("CameraPivot");
        var cc = template.AddComponent<CameraControl>();
        // Only the X pair is reversed, but the expected result shows that all four limits are
        // replaced together.
        cc.minPosX = 10f;
        cc.maxPosX = -10f;
        var cam = GameObject.CreateAsset("Cam");
        cam.AddComponent<Engine.Camera>();
        cam.Transform.SetParent(template.Transform, keepWorld: false);
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -15f);
        var live = GameObject.Instantiate(template).GetComponent<CameraControl>()!;
        h.RunFrame();

        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("reversed or broken"));
        // The waypoints span x -20 to 12 and z -9 to 5, and each side gains a margin of 2.
        Assert.Equal((-22f, 14f, -11f, 7f), (live.minPosX, live.maxPosX, live.minPosZ, live.maxPosZ));
    }

    [Fact]
    public void A_level_without_a_pivot_gets_a_rig_around_its_camera_fitted_to_its_bounds()
    {
        using var h = new Harness();
        var path = new GameObject("Path").AddComponent<Redoubt.Game.Paths.Path>();
        foreach (var (x, z) in new[] { (-8f, 0f), (8f, 4f) })
        {
            var wp = new GameObject("WP");
            wp.Transform.Position = new Vector3(x, 0f, z);
            path.waypointTList.Add(wp);
        }

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        // From a height of 20 with a 45° pitch the view meets the ground 20 units ahead, at z =
        // -18 + 20 = 2, which is where the pivot is expected.
        camObj.Transform.Position = new Vector3(0f, 20f, -18f);
        camObj.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        camObj.AddComponent<Engine.Camera>();
        var before = camObj.Transform.Position;

        var control = CameraRig.EnsurePivot(h.World);
        h.RunFrames(2);

        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The level has no camera pivot"));
        Assert.Same(control.Transform, camObj.Transform.Parent);
        Assert.Same(camObj.Transform, control.camT);
        // The waypoints cover x -8 to 8 and z 0 to 4, widened by 2 on each side.
        Assert.Equal((-10f, 10f, -2f, 6f), (control.minPosX, control.maxPosX, control.minPosZ, control.maxPosZ));

        // The view is the level's own: the camera stays where it was, the pivot on the ground it looked at.
        Assert.Equal(before.X, camObj.Transform.Position.X, 2);
        Assert.Equal(before.Y, camObj.Transform.Position.Y, 1);
        Assert.Equal(2f, control.Transform.Position.Z, 2);
    }
}
