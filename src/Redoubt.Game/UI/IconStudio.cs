using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// Photographs a unit's model for its icon: the model alone in a small world of its own (so the
/// level never sees it), turned three-quarters to a camera above it, lit by one soft sun and a
/// bright ambient, framed to fill the picture, on a clear background. The backend takes the
/// picture at its next frame; the world is dropped once it has.
/// </summary>
public static class IconStudio
{
    /// <summary>Direction the camera looks from, seen from the model: in front and above, as a player sees the field.</summary>
    private static readonly Vector3 ViewFrom = Vector3.Normalize(new Vector3(0f, 1.8f, -2.55f));

    /// <summary>The model's turn about its upright axis: its front (barrels, +z) shows to the lower left.</summary>
    private const float Turn = MathF.PI * 0.8f;

    /// <summary>Space left round the model, as a share of the picture.</summary>
    private const float Margin = 0.06f;

    private static readonly Color Ambient = new(0.58f, 0.6f, 0.64f);
    private static readonly Color Sun = new(1f, 0.97f, 0.9f);

    /// <summary>
    /// Builds <paramref name="template"/>'s model at <paramref name="level"/> in a studio world and
    /// asks for its picture in <paramref name="target"/>. Answers the studio's camera (for tests),
    /// or null when the template has no model.
    /// </summary>
    public static Engine.Camera? Shoot(GameObject template, int level, RenderTexture target)
    {
        var studio = NewWorld(target);
        var holder = new GameObject(studio, "Subject");
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turn);
        if (UnitModel.Preview(template, level, holder.Transform, 0) is null)
            return null;

        var renderers = new List<MeshRenderer>();
        holder.GetComponentsInChildren(renderers);
        SmoothShapes(renderers);

        var sun = new GameObject(studio, "Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Sun;
        light.Intensity = 0.75f;
        RenderRegistry.Of(studio).AmbientColor = Ambient;

        var camObj = new GameObject(studio, "Camera");
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.Orthographic = true;
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0f, 0f, 0f, 0f);
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        Frame(cam, renderers, target);
        RenderTextures.RenderOnce(cam, target);
        return cam;
    }

    // A world of its own: made without taking the place of the running one.
    private static World NewWorld(RenderTexture target)
    {
        var running = World.HasCurrent ? World.Current : null;
        var studio = new World();
        if (running is not null)
            running.MakeCurrent();
        else
            World.ClearCurrent();
        studio.Input.ScreenWidth = target.Width;
        studio.Input.ScreenHeight = target.Height;
        return studio;
    }

    // The field draws many small units with faceted shapes; one large picture shows them round.
    private static void SmoothShapes(List<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is { } m && ReferenceEquals(m, Mesh.Coarse(r.Primitive)))
                r.Mesh = null;
        }
    }

    /// <summary>Places the camera so the whole model (every corner of every part, its ground shadow too) fills the picture.</summary>
    private static void Frame(Engine.Camera cam, List<MeshRenderer> renderers, RenderTexture target)
    {
        var forward = -ViewFrom;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var any = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.GameObject.ActiveInHierarchy)
                continue;
            var m = r.Transform.LocalToWorld;
            var vertices = r.SharedMesh.Vertices;
            for (var v = 0; v < vertices.Length; v++)
            {
                var p = Vector3.Transform(vertices[v], m);
                var x = Vector3.Dot(p, right);
                var y = Vector3.Dot(p, up);
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
                any = true;
            }
        }

        if (!any)
            (minX, maxX, minY, maxY) = (-1f, 1f, -1f, 1f);
        var centre = (right * ((minX + maxX) * 0.5f)) + (up * ((minY + maxY) * 0.5f));
        var aspect = target.Width / (float)target.Height;
        var half = MathF.Max((maxY - minY) * 0.5f, (maxX - minX) * 0.5f / aspect);
        cam.OrthographicSize = MathF.Max(0.05f, half / (1f - (2f * Margin)));
        cam.Transform.Position = centre - (forward * 50f);
        cam.Transform.LookAt(centre);
    }
}
