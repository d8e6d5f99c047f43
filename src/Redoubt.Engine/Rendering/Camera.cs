using System.Numerics;

namespace Redoubt.Engine;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClear
{
    /// <summary>Fill with <see cref="RenderSettings.SkyColor"/>.</summary>
    Sky,

    /// <summary>Fill with the camera's own <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>Keep what earlier cameras drew; only depth is cleared.</summary>
    DepthOnly,
}

/// <summary>
/// A perspective view of the scene from the object's position along its forward (+z) axis.
/// The screen maths uses the world's screen size, so picking works headless too.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Nearest distance drawn, in world units.</summary>
    public float NearClip = 0.3f;

    /// <summary>Farthest distance drawn, in world units.</summary>
    public float FarClip = 1000f;

    /// <summary>What the camera clears to before drawing: the sky colour, its own colour, or nothing.</summary>
    public CameraClear Clear = CameraClear.Sky;

    /// <summary>The colour cleared to when the camera clears to its own colour.</summary>
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising depth order; a later one draws over an earlier one.</summary>
    public float Depth;

    /// <summary>Part of the screen drawn into, as fractions of the screen (x, y from the top left, width, height).</summary>
    public Vector4 Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Layers this camera draws (bit n for layer n); an overhead map camera can see markers the main view leaves out.</summary>
    public int CullingMask = -1;

    /// <summary>A flat projection with no perspective, as for an overhead map.</summary>
    public bool Orthographic;

    /// <summary>Half the height of the orthographic view in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The running world's main camera, or null.</summary>
    public static Camera? Main => World.HasCurrent ? RenderRegistry.Of(World.Current).MainCamera : null;

    /// <summary>Size of the camera's picture in screen pixels.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var input = World.Input;
            return new Vector2(MathF.Max(1f, input.ScreenWidth * Viewport.Z), MathF.Max(1f, input.ScreenHeight * Viewport.W));
        }
    }

    /// <summary>Top-left corner of the camera's picture in screen pixels.</summary>
    public Vector2 PixelOrigin
    {
        get
        {
            var input = World.Input;
            return new Vector2(input.ScreenWidth * Viewport.X, input.ScreenHeight * Viewport.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.X / size.Y;
        }
    }

    /// <summary>A ray from the near plane through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
    {
        var size = PixelSize;
        var local = screenPx - PixelOrigin;
        var ndcX = ((2f * local.X) / size.X) - 1f;
        var ndcY = 1f - ((2f * local.Y) / size.Y);
        var tanHalf = MathF.Tan(SafeFov() * 0.5f * MathUtil.Deg2Rad);
        var rot = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (Orthographic)
        {
            var h = SafeOrthoSize();
            var offset = (right * (ndcX * h * Aspect)) + (up * (ndcY * h));
            return new Ray(Transform.Position + offset + (forward * NearClip), forward);
        }

        // Unnormalised, this direction reaches the plane one unit ahead; scaling by the near
        // distance puts the origin on the near plane as the picture sees it.
        var dir = forward + (right * (ndcX * tanHalf * Aspect)) + (up * (ndcY * tanHalf));
        return new Ray(Transform.Position + (dir * NearClip), dir);
    }

    /// <summary>
    /// Screen position (pixels, origin top left) of a world point; z is its distance in front of
    /// the camera along the view axis (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => GetProjection().Project(world);

    /// <summary>The projection of this moment, for projecting many points at once (see <see cref="ScreenProjection"/>).</summary>
    public ScreenProjection GetProjection()
    {
        var size = PixelSize;
        return new ScreenProjection(
            Transform.Position,
            Transform.Rotation,
            size,
            PixelOrigin,
            Aspect,
            Orthographic,
            Orthographic ? SafeOrthoSize() : 0f,
            Orthographic ? 0f : MathF.Tan(SafeFov() * 0.5f * MathUtil.Deg2Rad));
    }

    /// <summary>World to view space, with the camera looking down −z as OpenGL expects (the world is left-handed, so z is flipped).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var camWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camWorld, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space (OpenGL depth range −1…1), in the row-vector form of System.Numerics.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClip > 1e-4f ? NearClip : 1e-4f;
            var far = FarClip > near + 1e-3f ? FarClip : near + 1e-3f;
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                var h = SafeOrthoSize();
                m.M11 = 1f / (h * Aspect);
                m.M22 = 1f / h;
                m.M33 = -2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
                return m;
            }

            var f = 1f / MathF.Tan(SafeFov() * 0.5f * MathUtil.Deg2Rad);
            m.M11 = f / Aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
            return m;
        }
    }

    private float SafeOrthoSize() => OrthographicSize > 1e-4f && float.IsFinite(OrthographicSize) ? OrthographicSize : 5f;

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    private float SafeFov() => FieldOfView is > 1f and < 179f ? FieldOfView : 60f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Cameras.Remove(this);
}
