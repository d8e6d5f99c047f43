using System.Collections;
using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Camera;

public partial class CameraControl
{
    /// <summary>Layers that block the view for <see cref="avoidClipping"/>: default objects and obstacles (not the ground the pivot stands on, nor units).</summary>
    public const int ClipMask = (1 << 0) | (1 << 26);

    /// <summary>
    /// Glides the camera towards <see cref="currentZoom"/>, or in front of an obstacle when
    /// <see cref="avoidClipping"/> is on. The glide is exponential on real time, so it settles
    /// on the same distance in the same time at any frame rate, and still works while paused.
    /// </summary>
    private void Zoom()
    {
        if (camT is null || thisT is null)
            return;
        var dt = GetdeltaT();
        var local = camT.LocalPosition;
        if (avoidClipping)
        {
            var target = thisT.TransformPoint(new Vector3(0f, 0f, currentZoom));
            var origin = thisT.Position;
            var dir = target - origin;
            var length = dir.Length();
            hasObstacle = false;
            if (length > 1e-4f && Physics.Raycast(new Ray(origin, dir / length), out var hit, length, ClipMask))
            {
                hasObstacle = true;
                local.Z = Approach(local.Z, -0.85f * hit.Distance, 50f, dt);
                camT.LocalPosition = local;
                return;
            }
        }

        currentZoom = Math.Clamp(currentZoom, -maxZoomDistance, -minZoomDistance);
        local.Z = Approach(local.Z, currentZoom, 4f, dt);
        camT.LocalPosition = local;
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> as an interpolation with factor rate × dt would at a fine frame rate.</summary>
    private static float Approach(float from, float to, float rate, float dt) =>
        from + ((to - from) * (1f - MathF.Exp(-rate * MathF.Max(0f, dt))));

    /// <summary>Shakes the camera when the player loses life (and vibrates a phone), unless the player switched shaking off.</summary>
    public static void Shake() => instance?._Shake();

    public void _Shake()
    {
        if (!enableCamShake)
            return;
        Device.Vibrate();
        if (shakeDuration < 0f)
            StartRoutine(ShakeRoutine(0.1f));
        else
            shakeDuration = sDuration;
    }

    private IEnumerator ShakeRoutine(float magnitude)
    {
        shakeDuration = sDuration;
        while (shakeDuration > 0f)
        {
            if (camT is not null)
            {
                var a = MathUtil.Lerp(magnitude, 0f, sDuration - shakeDuration);
                var local = camT.LocalPosition;
                camT.LocalPosition = new Vector3(Rand.Cosmetic.Range(-a, a), Rand.Cosmetic.Range(-a, a), local.Z);
            }

            shakeDuration -= 2f * World.Time.DeltaTime;
            yield return null;
        }

        shakeDuration = -1f;
        if (camT is not null)
        {
            var local = camT.LocalPosition;
            camT.LocalPosition = new Vector3(0f, 0f, local.Z);
        }
    }
}
