/*
 * Covers the camera shake: how its switch is read from and saved to the stored settings, and how a
 * shake moves the camera, lasts and ends. The switch is a static field filled from the settings
 * when the first rig is made, so the stored value has to go into the fixture's constructor. A
 * shake is started by the static Shake call and plays over the following frames, with
 * shakeDuration at -1 once it is over.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Camera;

namespace Redoubt.Game.Tests.Camera;

public class CameraShakeTests
{
    [Theory]
    [InlineData(null, false)] // a missing key reads as off
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_shake_setting_is_read_when_the_first_rig_is_made(int? stored, bool expected)
    {
        using var f = new CameraRigFixture(storedShake: stored);
        Assert.Equal(expected, CameraControl.enableCamShake);
    }

    [Fact]
    public void The_setting_is_read_once_a_run_so_a_later_rig_keeps_what_the_options_set()
    {
        using var f = new CameraRigFixture(storedShake: 1);
        // The field and the stored value now disagree on purpose: if the second rig read the
        // settings again, the switch would turn back on.
        CameraControl.enableCamShake = false;
        Prefs.SetInt(CameraControl.CamShakeKey, 1);
        var second = new GameObject("Pivot2").AddComponent<CameraControl>();
        Assert.False(CameraControl.enableCamShake);
        GameObject.Destroy(second.GameObject);
    }

    [Fact]
    public void A_shake_moves_the_camera_sideways_only_and_settles_back()
    {
        using var f = new CameraRigFixture(storedShake: 1);
        // Lets the camera come to rest, so that any later change in Z would have to come from the
        // shake.
        f.RunSeconds(2f);
        var z = f.Cam.LocalPosition.Z;
        CameraControl.Shake();
        f.H.RunFrames(2);
        var shaken = f.Cam.LocalPosition;
        Assert.NotEqual(Vector2.Zero, new Vector2(shaken.X, shaken.Y));
        Assert.InRange(MathF.Abs(shaken.X), 0f, 0.1f);
        Assert.Equal(z, shaken.Z, 3);
        Assert.Equal(1, Device.VibrateCount);
        f.RunSeconds(1f);
        Assert.Equal(-1f, f.Control.shakeDuration);
        // Compared exactly, since the shake must put the offset back to zero and not merely fade
        // close to it.
        Assert.Equal(0f, f.Cam.LocalPosition.X);
        Assert.Equal(0f, f.Cam.LocalPosition.Y);
    }

    /// <summary>Frames from the first shake until the camera is still again, with a second shake after <paramref name="secondAfter"/> frames (none when negative).</summary>
    private static (int Frames, int Routines) ShakeLength(int secondAfter)
    {
        using var f = new CameraRigFixture(storedShake: 1);
        // Routines already running are subtracted, so that only those started by the shake are
        // counted.
        var baseline = f.H.World.RunningRoutineCount;
        CameraControl.Shake();
        var frames = 0;
        var most = 0;
        // The cap of 1000 frames ends the loop if a shake never finishes; the range check on the
        // frames then fails instead of the test hanging.
        while (f.Control.shakeDuration >= 0f && frames < 1000)
        {
            // The frame count starts at 0, so a value of -1 never matches and no second shake is
            // sent.
            if (frames == secondAfter)
                CameraControl.Shake();
            f.H.RunFrame();
            frames++;
            most = Math.Max(most, f.H.World.RunningRoutineCount - baseline);
        }

        return (frames, most);
    }

    [Fact]
    public void A_second_shake_within_the_first_extends_it_instead_of_starting_another()
    {
        var single = ShakeLength(-1);
        var twice = ShakeLength(5);

        // 0.35 s at twice the frame time: about 11 frames at 60 per second.
        Assert.InRange(single.Frames, 10, 12);
        // A second shake after 5 frames starts the full length anew, so about 5 + 11 = 16 frames
        // in all.
        Assert.InRange(twice.Frames, single.Frames + 4, single.Frames + 6);
        Assert.Equal(1, single.Routines);
        Assert.Equal(1, twice.Routines);
    }

    [Fact]
    public void With_shaking_switched_off_losing_life_neither_shakes_nor_vibrates()
    {
        using var f = new CameraRigFixture(storedShake: 0);
        f.RunSeconds(1f);
        CameraControl.Shake();
        f.H.RunFrames(5);
        Assert.Equal(0, Device.VibrateCount);
        Assert.Equal(-1f, f.Control.shakeDuration);
        Assert.Equal(0f, f.Cam.LocalPosition.X);
    }

    [Fact]
    public void Saving_writes_the_switch_as_one_or_zero()
    {
        using var f = new CameraRigFixture();
        CameraControl.enableCamShake = true;
        CameraControl.SaveEnableCamShake();
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(1, Prefs.GetInt(CameraControl.CamShakeKey, -1));
        CameraControl.enableCamShake = false;
        CameraControl.SaveEnableCamShake();
        Assert.Equal(0, Prefs.GetInt(CameraControl.CamShakeKey, -1));
    }
}
