using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A camera's projection of world points to the screen, taken at one moment: the pose, the
/// picture's size and the lens are read once, so projecting many points (one overlay per creep)
/// does not read them again for each. It answers exactly what <see cref="Camera.WorldToScreenPoint"/> answers.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 position;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector2 size;
    private readonly Vector2 origin;
    private readonly float aspect;
    private readonly float orthoSize;
    private readonly float tanHalf;
    private readonly bool orthographic;

    internal ScreenProjection(Vector3 position, Quaternion rotation, Vector2 size, Vector2 origin, float aspect, bool orthographic, float orthoSize, float tanHalf)
    {
        this.position = position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        this.size = size;
        this.origin = origin;
        this.aspect = aspect;
        this.orthographic = orthographic;
        this.orthoSize = orthoSize;
        this.tanHalf = tanHalf;
    }

    /// <summary>
    /// Screen position (pixels, origin top left) of a world point; z is its distance in front of
    /// the camera along the view axis (negative when behind it).
    /// </summary>
    public Vector3 Project(Vector3 world)
    {
        var v = world - position;
        var z = Vector3.Dot(v, forward);
        var x = Vector3.Dot(v, right);
        var y = Vector3.Dot(v, up);
        float ndcX, ndcY;
        if (orthographic)
        {
            var h = orthoSize;
            ndcX = x / (h * aspect);
            ndcY = y / h;
        }
        else
        {
            var zs = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
            ndcX = x / (zs * tanHalf * aspect);
            ndcY = y / (zs * tanHalf);
        }

        return new Vector3(origin.X + ((ndcX + 1f) * 0.5f * size.X), origin.Y + ((1f - ndcY) * 0.5f * size.Y), z);
    }
}
