using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Puts the play scene's camera rig, corner map and sound in place once the level is placed:
/// a level without a camera pivot gets one made from its bounds around its camera, the main
/// view leaves the map's blips out, and the overhead camera, the blip templates and the map's
/// frame are made here.
/// </summary>
public static class CameraRig
{
    /// <summary>Layer of the minimap blips: seen only by the overhead camera.</summary>
    public const int BlipLayer = 8;

    /// <summary>Size of the map at the reference screen (1366 × 768), in canvas units.</summary>
    public static readonly Vector2 MapSize = new(232f, 168f);

    public static void Build(World world)
    {
        AudioManager.Ensure(world);
        EnsurePivot(world);
        var main = CameraControl.GetMainCam();
        if (main is not null)
            main.CullingMask &= ~(1 << BlipLayer);
        BuildMinimap(world);
    }

    /// <summary>The level's rig, or a new one around the main camera fitted to the level's bounds.</summary>
    public static CameraControl EnsurePivot(World world)
    {
        if (CameraControl.instance is { IsAlive: true } existing)
            return existing;

        Log.Warning("The level has no camera pivot; a camera rig is made from the level's bounds.");
        var (min, max) = LevelBounds.Compute(world);
        var centre = (min + max) * 0.5f;
        var cam = Engine.Camera.Main;
        GameObject camObj;
        if (cam is null)
        {
            camObj = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
            camObj.AddComponent<Engine.Camera>().FieldOfView = 50f;
        }
        else
        {
            camObj = cam.GameObject;
        }

        // Keep the level's view where it has one: the pivot goes where the camera looks at
        // the ground, at the camera's pitch and heading.
        var euler = cam is null ? new Vector3(55f, 0f, 0f) : MathUtil.ToEuler(camObj.Transform.Rotation);
        var pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        if (pitch < 10f || pitch > 89f)
            pitch = 55f;
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var distance = Math.Clamp(extent * 0.8f, 12f, 60f);
        var pivotPos = new Vector3(centre.X, 0f, centre.Y);
        if (cam is not null)
        {
            var forward = camObj.Transform.Forward;
            var from = camObj.Transform.Position;
            if (forward.Y < -0.05f && from.Y > 0f)
            {
                var t = -from.Y / forward.Y;
                pivotPos = from + (forward * t);
                pivotPos.Y = 0f;
                distance = Math.Clamp(t, 4f, 200f);
            }
        }

        var pivot = new GameObject(world, "CameraPivot");
        pivot.Transform.Position = pivotPos;
        pivot.Transform.EulerAngles = new Vector3(pitch, euler.Y, 0f);
        camObj.Transform.SetParent(pivot.Transform, keepWorld: false);
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -distance);
        camObj.Transform.LocalRotation = Quaternion.Identity;

        var control = pivot.AddComponent<CameraControl>();
        control.minZoomDistance = MathF.Max(4f, distance * 0.4f);
        control.maxZoomDistance = distance * 1.4f;
        control.FitToLevelBounds();
        return control;
    }

    private static void BuildMinimap(World world)
    {
        var (min, max) = LevelBounds.Compute(world);
        var centre = (min + max) * 0.5f;
        var size = max - min;

        var camObj = new GameObject(world, "MinimapCamera");
        camObj.Transform.Position = new Vector3(centre.X, Minimap.BlipHeight + 100f, centre.Y);
        camObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = MathF.Max(size.Y * 0.5f, size.X * 0.5f * MapSize.Y / MapSize.X) + 1f;
        cam.NearClip = 1f;
        cam.FarClip = Minimap.BlipHeight + 200f;
        cam.Depth = 10f;
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.1f, 0.12f, 0.16f);

        // A frame over the map: the edge is drawn, the inside lets the map show through, and
        // the pointer over it belongs to the map (no pan starts there).
        var canvasObj = new GameObject(world, "MinimapCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<RectTransform>();

        // Wider screens widen the reference, so the map keeps its size and shape in the corner.
        canvasObj.AddComponent<_ResolutionControl>();
        var frame = new GameObject(world, "MinimapFrame");
        frame.Transform.SetParent(canvasObj.Transform, keepWorld: false);
        var rect = frame.AddComponent<RectTransform>();
        rect.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -16f), MapSize);
        var edge = frame.AddComponent<Image>();
        edge.Color = new Color(0.95f, 0.95f, 0.95f);
        edge.OutlineWidth = 2f;
        edge.CornerRadius = 4f;
        EventSystem.Ensure();

        // Made from a template so the blip kinds are in place when the map's creation runs.
        var template = GameObject.CreateAsset("MinimapTemplate");
        var map = template.AddComponent<Minimap>();
        map.cam = cam;
        map.mapRectT = rect;
        map.trackRotation = false;
        map.blipPrefabList.Add(Blip("BlipCreep", PrimitiveType.Sphere, new Color(0.9f, 0.28f, 0.3f), 1.7f));
        map.blipPrefabList.Add(Blip("BlipTower", PrimitiveType.Cube, new Color(0.3f, 0.55f, 1f), 1.6f));
        map.blipPrefabList.Add(Blip("BlipDestination", PrimitiveType.Cube, new Color(1f, 0.85f, 0.3f), 2.4f));
        var mapObj = GameObject.Instantiate(template);
        mapObj.Name = "Minimap";
    }

    private static GameObject Blip(string name, PrimitiveType shape, Color color, float size)
    {
        var blip = GameObject.CreateAsset(name);
        blip.Layer = BlipLayer;
        blip.Transform.LocalScale = new Vector3(size, 0.2f, size);
        var r = blip.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.Material = new Material { Color = color, Lit = false };
        return blip;
    }
}
