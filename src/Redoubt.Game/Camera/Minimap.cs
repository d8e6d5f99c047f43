using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.Camera;

/// <summary>
/// The corner map: an overhead camera draws the level into <see cref="mapRectT"/>'s screen
/// rectangle, and every tracked object (a <see cref="MinimapItem"/>) has a blip hovering 500
/// units above it, which only that camera sees. Blips come in kinds, one template each, and
/// are pooled per kind. On the desktop a click on the map moves the play camera there.
/// </summary>
public class Minimap : Component
{
    /// <summary>How high above its item a blip hovers.</summary>
    public const float BlipHeight = 500f;

    public static Minimap? instance;

    /// <summary>The overhead camera's position node, taken from <see cref="cam"/> when created.</summary>
    [NonSerialized]
    public Transform? camT;

    /// <summary>The overhead camera.</summary>
    public Engine.Camera? cam;

    /// <summary>The map's rectangle on screen.</summary>
    public RectTransform? mapRectT;

    /// <summary>Blip templates, one per kind (index = kind).</summary>
    public List<GameObject> blipPrefabList = new();

    /// <summary>For each kind, the blips made so far.</summary>
    [NonSerialized]
    public List<List<GameObject>> blipList = new();

    /// <summary>The "Blips" container under the minimap.</summary>
    [NonSerialized]
    public Transform? blipsParent;

    /// <summary>Items tracked on the map.</summary>
    [NonSerialized]
    public List<MinimapItem> itemList = new();

    /// <summary>Blips turn with their item's heading.</summary>
    public bool trackRotation;

    /// <summary>A click on the map moves the play camera to the clicked ground point.</summary>
    public bool clickToMove = true;

    static Minimap()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate()
    {
        instance = this;
        camT = cam?.Transform;
        var parent = new GameObject(World, "Blips");
        parent.Transform.SetParent(Transform, keepWorld: false);
        blipsParent = parent.Transform;
        blipList.Clear();
        for (var i = 0; i < blipPrefabList.Count; i++)
            blipList.Add(new List<GameObject>());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public static bool AddItem(MinimapItem item)
    {
        if (instance is null || !instance.IsAlive)
            return false;
        return instance._AddItem(item);
    }

    public bool _AddItem(MinimapItem item)
    {
        if (itemList.Contains(item))
            return true;
        if (blipPrefabList.Count == 0)
        {
            Log.Warning($"{Name}: the minimap has no blip templates; nothing is shown for {item.Name}.");
            return true;
        }

        itemList.Add(item);
        var kind = Math.Clamp(item.blipIdx, 0, blipPrefabList.Count - 1);
        var blip = GetUnusedBlip(kind);
        item.blipT = blip.Transform;
        blip.Transform.Position = item.Transform.Position + new Vector3(0f, BlipHeight, 0f);
        blip.SetActive(true);
        return true;
    }

    public static void RemoveItem(MinimapItem item)
    {
        if (item.blipT is not null)
        {
            if (item.blipT.GameObject.IsAlive)
                item.blipT.GameObject.SetActive(false);
            item.blipT = null;
        }

        if (instance is not null && instance.IsAlive)
            instance.itemList.Remove(item);
    }

    /// <summary>A free blip of the kind, made from its template when none is free.</summary>
    public GameObject GetUnusedBlip(int kind)
    {
        var list = blipList[kind];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsAlive && !list[i].ActiveInHierarchy)
                return list[i];
        }

        var blip = GameObject.Instantiate(blipPrefabList[kind], new Vector3(0f, 9999f, 0f), Quaternion.Identity, blipsParent);
        list.Add(blip);
        return blip;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var pressed = input.GetMouseButton(0);
        var inside = InsideMap(input.MousePosition);
        if (clickToMove && inside && input.GetMouseButtonDown(0))
            MoveCameraTo(input.MousePosition);

        // While the player presses outside the map the blips hold still; they catch up as soon
        // as the press ends or moves onto the map.
        if (pressed && !inside)
            return;

        // Blips are seen by the corner map's camera alone.
        if (World.Unseen)
            return;

        for (var i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            if (item.blipT is null)
                continue;
            var t = item.Transform;
            if (trackRotation)
            {
                var yaw = MathUtil.ToEuler(t.Rotation).Y;
                item.blipT.Rotation = MathUtil.FromEuler(new Vector3(0f, yaw, 0f));
            }

            item.blipT.Position = t.Position + new Vector3(0f, BlipHeight, 0f);
        }
    }

    protected override void OnLateFrame() => FitCameraToRect();

    /// <summary>Whether a screen point falls inside the map's rectangle (false when there is none).</summary>
    public bool InsideMap(Vector2 screen)
    {
        if (mapRectT is null || !mapRectT.IsAlive)
            return false;
        var rect = mapRectT.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return false;
        var local = screen - rect.Center;
        return MathF.Abs(local.X) <= rect.Width * 0.5f && MathF.Abs(local.Y) <= rect.Height * 0.5f;
    }

    /// <summary>Moves the play camera's pivot to the ground point the overhead camera shows under the pointer.</summary>
    public void MoveCameraTo(Vector2 screen)
    {
        if (cam is null || !cam.IsAlive)
            return;
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return;
        var pivot = CameraControl.instance?.thisT;
        var groundY = pivot?.Position.Y ?? 0f;
        var d = (groundY - ray.Origin.Y) / ray.Direction.Y;
        if (!float.IsFinite(d) || d < 0f)
            return;
        var p = ray.GetPoint(d);
        CameraControl.SetPosition(new Vector3(p.X, groundY, p.Z));
    }

    /// <summary>The overhead camera draws into the map's rectangle wherever the layout put it.</summary>
    private void FitCameraToRect()
    {
        if (cam is null || mapRectT is null || !mapRectT.IsAlive)
            return;
        var input = World.Input;
        var w = MathF.Max(1f, input.ScreenWidth);
        var h = MathF.Max(1f, input.ScreenHeight);
        var r = mapRectT.ScreenRect;
        cam.Viewport = new Vector4(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }
}
