using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Camera;

public partial class CameraControl
{
    /// <summary>Degrees the right-button drag turns and tilts per pointer pixel (times <see cref="rotateSpeed"/>).</summary>
    public float mouseRotatePerPixel = 0.25f;

    /// <summary>Share of the distance one wheel notch zooms.</summary>
    public float wheelZoomStep = 0.12f;

    /// <summary>Keyboard pan in world units per second at the reference zoom (times <see cref="scrollSpeed"/>).</summary>
    public float keyPanSpeed = 2f;

    [NonSerialized]
    private bool middleDragging;

    [NonSerialized]
    private bool rightDragging;

    [NonSerialized]
    private Vector2 middleLast;

    [NonSerialized]
    private Vector2 rightLast;

    /// <summary>Drag panning, pinch zoom and two-finger tilt and turn, as on a phone (the primary mouse button counts as one finger).</summary>
    private void HandleTouchInput()
    {
        if (thisT is null)
            return;
        var input = World.Input;
        var touches = input.TouchCount;

        if (scrollCursorDrag && scrollSpeed != 0f && touches <= 1)
        {
            Vector2 pointer;
            bool pressed, held;
            int pointerId;
            if (touches == 1)
            {
                var t = input.GetTouch(0);
                pointer = t.Position;
                pressed = t.Phase == TouchPhase.Began;
                held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                pointerId = t.FingerId;
            }
            else
            {
                pointer = input.MousePosition;
                pressed = input.GetMouseButtonDown(0);
                held = input.GetMouseButton(0);
                pointerId = -1;
            }

            if (pressed && !IsCursorOnUI(pointerId))
            {
                lastMousePos = new Vector3(pointer, 0f);
                dragScrolling = true;
            }
            else if (held && dragScrolling)
            {
                var now = new Vector3(pointer, 0f);
                mouseDeltaPos = now - lastMousePos;
                lastMousePos = now;
                PanByPixels(new Vector2(mouseDeltaPos.X, mouseDeltaPos.Y));
            }
            else
            {
                dragScrolling = false;
            }
        }
        else
        {
            dragScrolling = false;
        }

        if (touches != 2)
            return;
        var t1 = input.GetTouch(0);
        var t2 = input.GetTouch(1);
        var p1 = t1.Position - t1.DeltaPosition;
        var p2 = t2.Position - t2.DeltaPosition;

        // Zoom by how much the fingers spread or close, wherever they are on the screen.
        if (enableZoom)
        {
            var change = Vector2.Distance(t1.Position, t2.Position) - Vector2.Distance(p1, p2);
            currentZoom = Math.Clamp(currentZoom + (change * zoomSpeed * 0.1f), -maxZoomDistance, -minZoomDistance);
        }

        // Both fingers dragging the same way tilt and turn by how far they went; fingers that
        // pinch move opposite ways and cancel out.
        if (enableRotate)
        {
            var d = (t1.DeltaPosition + t2.DeltaPosition) * 0.5f;
            if (Vector2.Dot(t1.DeltaPosition, t2.DeltaPosition) > 0f)
                Turn(d.X * rotateSpeed * 0.1f, d.Y * rotateSpeed * 0.1f);
        }
    }

    /// <summary>What a desktop player of the genre expects: wheel zoom toward the pointer, right-drag turn and tilt, middle-drag and keyboard pan.</summary>
    private void HandleDesktopInput()
    {
        if (thisT is null)
            return;
        var input = World.Input;
        if (!input.MousePresent || input.TouchCount > 0)
            return;
        var pointer = input.MousePosition;

        if (input.GetMouseButtonDown(2) && !IsCursorOnUI(-1))
        {
            middleDragging = true;
            middleLast = pointer;
        }
        else if (middleDragging && input.GetMouseButton(2))
        {
            PanByPixels(pointer - middleLast);
            middleLast = pointer;
        }
        else
        {
            middleDragging = false;
        }

        if (enableRotate && input.GetMouseButtonDown(1) && !IsCursorOnUI(-1))
        {
            rightDragging = true;
            rightLast = pointer;
        }
        else if (rightDragging && input.GetMouseButton(1))
        {
            var d = pointer - rightLast;
            rightLast = pointer;
            Turn(d.X * mouseRotatePerPixel * rotateSpeed, d.Y * mouseRotatePerPixel * rotateSpeed);
        }
        else
        {
            rightDragging = false;
        }

        var keys = Vector2.Zero;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left))
            keys.X -= 1f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right))
            keys.X += 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up))
            keys.Y += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down))
            keys.Y -= 1f;
        if (keys != Vector2.Zero && scrollSpeed != 0f)
        {
            var step = keyPanSpeed * scrollSpeed * ZoomFactor() * GetdeltaT();
            Move((keys.X * step * YawRight()) + (keys.Y * step * YawForward()));
        }

        if (enableZoom && input.MouseWheel != 0f && !IsCursorOnUI(-1))
            WheelZoom(input.MouseWheel, pointer);
    }

    /// <summary>One wheel step zooms by a share of the distance and moves the pivot toward the ground under the pointer by the same share, so that point stays put.</summary>
    private void WheelZoom(float notches, Vector2 pointer)
    {
        var before = currentZoom;
        var scaled = currentZoom * MathF.Pow(1f - wheelZoomStep, notches);
        currentZoom = Math.Clamp(scaled, -maxZoomDistance, -minZoomDistance);
        if (before == 0f || thisT is null)
            return;
        var share = 1f - (currentZoom / before);
        if (share == 0f || !GroundUnder(pointer, out var ground))
            return;
        var pivot = thisT.Position;
        var toward = new Vector3(ground.X - pivot.X, 0f, ground.Z - pivot.Z);
        Move(toward * share);
    }

    /// <summary>Pans so that the ground follows the pointer: the pixels become world units at the pivot's distance.</summary>
    private void PanByPixels(Vector2 deltaPx)
    {
        if (deltaPx == Vector2.Zero || thisT is null)
            return;
        var cam = camT?.GameObject.GetComponent<Engine.Camera>();
        var fov = cam?.FieldOfView ?? 60f;
        var height = MathF.Max(1f, World.Input.ScreenHeight);
        var distance = MathF.Max(1f, -(camT?.LocalPosition.Z ?? currentZoom));
        var unitsPerPixel = 2f * distance * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) / height * (scrollSpeed / 5f);
        var pitch = Math.Clamp(NormalisedPitch(), 10f, 90f);
        var forwardStretch = 1f / MathF.Sin(pitch * MathUtil.Deg2Rad);
        var dx = -deltaPx.X * unitsPerPixel;
        var dy = deltaPx.Y * unitsPerPixel * forwardStretch;
        Move((dx * YawRight()) + (dy * YawForward()));
    }

    private void Move(Vector3 worldOffset)
    {
        if (thisT is null)
            return;
        thisT.Position += worldOffset;
        ClampPosition();
    }

    /// <summary>Turns the pivot by <paramref name="yawDegrees"/> and tilts it by <paramref name="pitchDegrees"/>, keeping the pitch in range and the roll at 0.</summary>
    private void Turn(float yawDegrees, float pitchDegrees)
    {
        if (thisT is null)
            return;
        var euler = thisT.EulerAngles;
        var pitch = Math.Clamp(NormalisedPitch() + pitchDegrees, minRotateAngle, maxRotateAngle);
        thisT.EulerAngles = new Vector3(pitch, MathUtil.Wrap360(euler.Y + yawDegrees), 0f);
    }

    /// <summary>The pivot's pitch in −180 … 180 degrees.</summary>
    public float NormalisedPitch()
    {
        var x = thisT?.EulerAngles.X ?? 0f;
        x = MathUtil.Wrap360(x);
        return x > 180f ? x - 360f : x;
    }

    /// <summary>The pivot's right direction on the ground (pitch ignored).</summary>
    private Vector3 YawRight()
    {
        var yaw = (thisT?.EulerAngles.Y ?? 0f) * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
    }

    /// <summary>The pivot's forward direction on the ground (pitch ignored).</summary>
    private Vector3 YawForward()
    {
        var yaw = (thisT?.EulerAngles.Y ?? 0f) * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    /// <summary>Keyboard panning goes faster when zoomed out, so it crosses the same share of the view.</summary>
    private float ZoomFactor() => MathF.Max(0.25f, -(camT?.LocalPosition.Z ?? currentZoom) / 15f);

    /// <summary>Where the pointer's ray meets the horizontal plane through the pivot.</summary>
    private bool GroundUnder(Vector2 pointer, out Vector3 point)
    {
        point = default;
        var cam = camT?.GameObject.GetComponent<Engine.Camera>();
        if (cam is null || thisT is null)
            return false;
        var ray = cam.ScreenPointToRay(pointer);
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-5f)
            return false;
        var t = (thisT.Position.Y - ray.Origin.Y) / dy;
        if (t <= 0f || !float.IsFinite(t))
            return false;
        point = ray.Origin + (ray.Direction * t);
        return true;
    }
}
