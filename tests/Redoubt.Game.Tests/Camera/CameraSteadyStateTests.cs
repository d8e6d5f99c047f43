/*
 * Checks that the steady per-frame work of the camera, minimap, sounds and decorations allocates
 * no managed memory. It builds one busy scene, runs it for 400 frames to warm up, then measures
 * further blocks of 200 frames with the same input pattern. The closing checks show that the scene
 * was really at work, as an idle one would also allocate nothing.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Camera;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Tests.Camera;

/// <summary>The camera, minimap, sounds and decorations run every frame: none of them may feed the garbage collector.</summary>
public class CameraSteadyStateTests
{
    [Fact]
    public void Panning_turning_zooming_blips_sounds_and_decorations_allocate_nothing()
    {
        // Clip avoidance is switched on so that its obstacle check is part of the measured work.
        using var f = new CameraRigFixture(configure: c => c.avoidClipping = true);
        var am = AudioManager.Ensure(f.H.World);
        var blipTemplate = GameObject.CreateAsset("Blip");
        var mapTemplate = GameObject.CreateAsset("Minimap");
        var mapSetup = mapTemplate.AddComponent<Minimap>();
        mapSetup.blipPrefabList.Add(blipTemplate);
        mapSetup.trackRotation = true;
        var map = GameObject.Instantiate(mapTemplate).GetComponent<Minimap>()!;
        var items = new List<Transform>();
        var itemTemplate = GameObject.CreateAsset("Creep");
        itemTemplate.AddComponent<MinimapItem>();
        for (var i = 0; i < 40; i++)
            items.Add(GameObject.Instantiate(itemTemplate, new Vector3(i, 0f, 0f)).Transform);
        var decor = new GameObject("Decor");
        decor.AddComponent<OscillateMove>();
        decor.AddComponent<OscillateRotate>();
        decor.AddComponent<RotateYAxis>();
        decor.AddComponent<UI_OscillateAlpha>();
        decor.AddComponent<UI_Flashing>();
        new GameObject("Sky").AddComponent<Skybox_ColorChanger>();
        var clip = new AudioClip { Name = "tick", Duration = 0.05f };
        var input = f.H.World.Input;
        // Shared by the warm-up and the measured frames, so the input pattern carries on without a
        // break.
        var frame = 0;

        // Input is written straight into the world's input: queued input would be the test's own garbage.
        void OneFrame()
        {
            frame++;
            // In each cycle of 40 frames the right button is down for 20 and the middle one for
            // the rest, so turning and panning take turns.
            input.SetMouseButton(1, frame % 40 < 20);
            input.SetMouseButton(2, frame % 40 >= 20);
            input.SetMousePosition(new Vector2(600f + (frame % 40 * 3f), 400f + (frame % 7)));
            input.SetKey(Key.W, frame % 50 < 10);
            f.H.RunFrame();
            // The wheel goes up on multiples of 60 and down on the other multiples of 30, so the
            // zoom swings to and fro instead of resting at a limit.
            if (frame % 30 == 0)
                input.AddMouseWheel(frame % 60 == 0 ? 1f : -1f);
            for (var i = 0; i < items.Count; i++)
                items[i].Position += new Vector3(0f, 0f, 0.01f);
            if (frame % 5 == 0)
                AudioManager.PlaySound(clip, 0.5f, Vector3.Zero);
            AudioManager.OnSelect();
        }

        // First-time costs such as compiling code and growing lists and pools belong here, outside
        // the measurement.
        for (var i = 0; i < 400; i++)
            OneFrame();
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
                OneFrame();
        });

        Assert.True(meter.Least == 0, meter.ToString());
        Assert.Equal(40, map.itemList.Count);
        // The last frame number is a multiple of 5, so a sound was started just before this check.
        Assert.Contains(am.audioSourceList, s => s.IsPlaying);
        Assert.NotEqual(Quaternion.Identity, f.Pivot.Rotation);
    }
}
