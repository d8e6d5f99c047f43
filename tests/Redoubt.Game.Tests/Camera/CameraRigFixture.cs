/*
 * Builds a world with one live camera rig and offers the moves the camera tests share: running for
 * a time and dragging with a mouse button. The constructor stores the shake setting, prepares a
 * template, makes the live copy from it and runs one frame, so tests start with a working rig. The
 * fixture owns its Harness and must be disposed.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Camera;

namespace Redoubt.Game.Tests.Camera;

/// <summary>A pivot with its camera 20 units back, looking down at 45° over the origin, limits ±10, at a chosen frame rate.</summary>
internal sealed class CameraRigFixture : IDisposable
{
    public CameraRigFixture(float fps = 60f, Action<CameraControl>? configure = null, int? storedShake = null)
    {
        H = new Harness(1, frameLength: 1f / fps);
        // Must come before the rig is made, because the control reads the setting at that moment;
        // null leaves the key missing.
        if (storedShake is { } s)
            Engine.Prefs.Prefs.SetInt(CameraControl.CamShakeKey, s);
        var template = GameObject.CreateAsset("CameraPivot");
        template.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        var cc = template.AddComponent<CameraControl>();
        // Runs on the template, so the live copy starts with the changed values.
        configure?.Invoke(cc);
        var cam = GameObject.CreateAsset("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Engine.Camera>().FieldOfView = 50f;
        cam.Transform.SetParent(template.Transform, keepWorld: false);
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        Control = GameObject.Instantiate(template).GetComponent<CameraControl>()!;
        H.RunFrame();
    }

    public Harness H { get; }

    public CameraControl Control { get; }

    public Transform Pivot => Control.Transform;

    public Transform Cam => Control.camT!;

    public void RunSeconds(float seconds) => H.RunFrames((int)MathF.Round(seconds / H.FrameLength));

    /// <summary>Presses a mouse button at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="seconds"/>, releases.</summary>
    public void Drag(int button, Vector2 from, Vector2 to, float seconds = 0.5f)
    {
        H.Pointer.Move(from.X, from.Y);
        H.Pointer.Press(button);
        H.RunFrame();
        // At least one move is made, so a drag of zero seconds still reaches its target.
        var frames = Math.Max(1, (int)MathF.Round(seconds / H.FrameLength));
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            H.Pointer.Move(p.X, p.Y);
            H.RunFrame();
        }

        H.Pointer.Release(button);
        H.RunFrame();
    }

    public void Dispose() => H.Dispose();
}
