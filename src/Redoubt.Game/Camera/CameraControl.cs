using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Camera;

/// <summary>
/// The play-scene camera rig: this component sits on a pivot over the ground that carries the
/// pitch and yaw, and the camera is the pivot's first child at local (0, 0, z) with z negative,
/// so zooming slides it along the pivot's forward axis. Touch and desktop controls pan, zoom,
/// tilt and turn it inside the level's limits; it shakes when the player loses life.
/// </summary>
public partial class CameraControl : Component
{
    /// <summary>Key of the player's shake setting in the preference store.</summary>
    public const string CamShakeKey = SaveKeys.CamShake;

    /// <summary>The scene's main camera, found once (and again after a scene change left it destroyed).</summary>
    public static Engine.Camera? mainCam;

    public static CameraControl? instance;

    /// <summary>The player's shake setting; read from the store when the first rig of the run is made.</summary>
    public static bool enableCamShake = true;

    private static bool camShakeLoaded;

    private bool fitToLevel;

    /// <summary>Selects the touch handling; the touch handling runs regardless, as on a phone.</summary>
    public bool useTouchInput;

    /// <summary>Pinch and wheel zoom.</summary>
    public bool enableZoom = true;

    /// <summary>Two-finger and right-button tilt and turn.</summary>
    public bool enableRotate = true;

    /// <summary>Pan by dragging over the ground.</summary>
    public bool scrollCursorDrag = true;

    /// <summary>Pulls the camera in front of scenery between it and the pivot.</summary>
    public bool avoidClipping;

    /// <summary>Whether an obstacle lies between pivot and camera (worked out each frame).</summary>
    [NonSerialized]
    public bool hasObstacle;

    /// <summary>Pan speed: world units per 100 pointer pixels at the reference zoom, and the keyboard pan in units per second.</summary>
    public float scrollSpeed = 5f;

    /// <summary>Pinch zoom speed; scaled by 0.05 when the rig is made.</summary>
    public float zoomSpeed = 5f;

    /// <summary>Degrees the two-finger drag turns per 10 pixels the fingers move together.</summary>
    public float rotateSpeed = 1f;

    /// <summary>Keeps the pivot inside the rectangle below.</summary>
    public bool enablePositionLimit = true;

    /// <summary>Pivot limits in world x and z.</summary>
    public float minPosX = -10f;

    /// <summary>Pivot limits in world x and z.</summary>
    public float maxPosX = 10f;

    /// <summary>Pivot limits in world x and z.</summary>
    public float minPosZ = -10f;

    /// <summary>Pivot limits in world x and z.</summary>
    public float maxPosZ = 10f;

    /// <summary>Closest the camera comes to the pivot.</summary>
    public float minZoomDistance = 8f;

    /// <summary>Farthest the camera goes from the pivot.</summary>
    public float maxZoomDistance = 30f;

    /// <summary>Pitch range in degrees.</summary>
    public float minRotateAngle = 10f;

    /// <summary>Pitch range in degrees.</summary>
    public float maxRotateAngle = 89f;

    /// <summary>Target local z of the camera (negative); the camera glides towards it.</summary>
    [NonSerialized]
    public float currentZoom;

    /// <summary>The camera under the pivot (found on the first frame).</summary>
    [NonSerialized]
    public Transform? camT;

    /// <summary>The pivot.</summary>
    [NonSerialized]
    public Transform? thisT;

    /// <summary>Pointer position at the last step of a drag pan.</summary>
    [NonSerialized]
    public Vector3 lastMousePos;

    /// <summary>Pointer movement in the last step of a drag pan.</summary>
    [NonSerialized]
    public Vector3 mouseDeltaPos;

    /// <summary>Whether a drag pan is in progress.</summary>
    [NonSerialized]
    public bool dragScrolling;

    /// <summary>Seconds a shake lasts before it is extended.</summary>
    public const float sDuration = 0.35f;

    /// <summary>Shake time left; −1 when no shake runs.</summary>
    [NonSerialized]
    public float shakeDuration = -1f;

    /// <summary>Authoring display only.</summary>
    public bool showGizmo = true;

    static CameraControl()
    {
        StaticState.Register(static () =>
        {
            mainCam = null;
            instance = null;
            enableCamShake = true;
            camShakeLoaded = false;
        });
    }

    protected override void OnCreate()
    {
        thisT = Transform;
        instance = this;
        zoomSpeed *= 0.05f;

        // The setting is read once per run, so whether the camera shakes never depends on which
        // screens happened to open; the options screen keeps the field and the store in step.
        if (!camShakeLoaded)
        {
            camShakeLoaded = true;
            LoadEnableCamShake();
        }

        FixLimits();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (fitToLevel)
        {
            fitToLevel = false;
            FitToLevelBounds();
        }

        camT = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (camT is null)
            Log.Warning($"{Name}: the camera rig has no camera under its pivot.");
        else
            currentZoom = camT.LocalPosition.Z;
    }

    protected override void OnFrame()
    {
        HandleTouchInput();
        HandleDesktopInput();
        Zoom();
    }

    /// <summary>The scene's main camera; warns "Main camera not found" when the scene has none.</summary>
    public static Engine.Camera? GetMainCam()
    {
        if (mainCam is null || mainCam.GameObject.IsDestroyed)
            InitMainCamera();
        return mainCam;
    }

    public static Engine.Camera? InitMainCamera()
    {
        mainCam = Engine.Camera.Main;
        if (mainCam is null)
            Log.Warning("Main camera not found");
        return mainCam;
    }

    /// <summary>Whether the UI reports the pointer (−1 the mouse, 0… a touch) over one of its elements.</summary>
    public static bool IsCursorOnUI(int inputID) => World.HasCurrent && Input.IsPointerOverUI(inputID);

    /// <summary>Moves the pivot (kept inside the limits).</summary>
    public static void SetPosition(Vector3 position)
    {
        if (instance is null || instance.thisT is null)
            return;
        instance.thisT.Position = position;
        instance.ClampPosition();
    }

    /// <summary>Where the player has the view: the pivot's place and turn and the camera's distance; none without a rig.</summary>
    public static (Vector3 Pivot, Quaternion Turn, float Zoom)? GetView() =>
        instance is { thisT: { } t } c ? (t.Position, t.Rotation, c.currentZoom) : null;

    /// <summary>Puts the view back where <see cref="GetView"/> found it (a level built again keeps the player's view).</summary>
    public static void SetView((Vector3 Pivot, Quaternion Turn, float Zoom) view)
    {
        if (instance is not { thisT: { } t } c)
            return;
        t.Rotation = view.Turn;
        SetPosition(view.Pivot);
        c.currentZoom = view.Zoom;
        if (c.camT is { } cam)
            cam.LocalPosition = new Vector3(cam.LocalPosition.X, cam.LocalPosition.Y, view.Zoom);
    }

    public static void LoadEnableCamShake() => enableCamShake = Prefs.GetInt(CamShakeKey, 0) > 0;

    public static void SaveEnableCamShake() => Prefs.SetInt(CamShakeKey, enableCamShake ? 1 : 0);

    /// <summary>The real-time frame length.</summary>
    public float GetdeltaT() => World.Time.UnscaledDeltaTime;

    /// <summary>
    /// Reversed or broken pan limits from the level cannot be trusted, so they are replaced by the
    /// level's own bounds on the first frame (when the whole level is in place); reversed zoom
    /// and pitch ranges are put in order.
    /// </summary>
    private void FixLimits()
    {
        if (!LimitsValid())
        {
            Log.Warning($"{Name}: camera limits x {minPosX} … {maxPosX}, z {minPosZ} … {maxPosZ} are reversed or broken; the limits are taken from the level's bounds.");
            fitToLevel = true;
        }

        if (!float.IsFinite(minZoomDistance) || !float.IsFinite(maxZoomDistance) || minZoomDistance <= 0f || minZoomDistance > maxZoomDistance)
        {
            Log.Warning($"{Name}: zoom distances {minZoomDistance} … {maxZoomDistance} are reversed or broken; repaired.");
            (minZoomDistance, maxZoomDistance) = Sorted(minZoomDistance, maxZoomDistance, 8f, 30f);
            minZoomDistance = MathF.Max(0.5f, minZoomDistance);
            maxZoomDistance = MathF.Max(minZoomDistance, maxZoomDistance);
        }

        if (!float.IsFinite(minRotateAngle) || !float.IsFinite(maxRotateAngle) || minRotateAngle > maxRotateAngle)
        {
            Log.Warning($"{Name}: pitch range {minRotateAngle} … {maxRotateAngle} is reversed or broken; repaired.");
            (minRotateAngle, maxRotateAngle) = Sorted(minRotateAngle, maxRotateAngle, 10f, 89f);
        }

        minRotateAngle = Math.Clamp(minRotateAngle, -89f, 89f);
        maxRotateAngle = Math.Clamp(maxRotateAngle, minRotateAngle, 89f);
    }

    /// <summary>Sets the pan limits to the level's bounds (paths and build platforms) and keeps the pivot inside.</summary>
    public void FitToLevelBounds()
    {
        var (min, max) = LevelBounds.Compute(World);
        minPosX = min.X;
        maxPosX = max.X;
        minPosZ = min.Y;
        maxPosZ = max.Y;
        ClampPosition();
    }

    private static (float Min, float Max) Sorted(float a, float b, float defMin, float defMax)
    {
        if (!float.IsFinite(a) || !float.IsFinite(b))
            return (defMin, defMax);
        return a <= b ? (a, b) : (b, a);
    }

    /// <summary>Whether the level's limits are usable as they stand (the scene builder replaces a rig whose limits are not).</summary>
    public bool LimitsValid() =>
        float.IsFinite(minPosX) && float.IsFinite(maxPosX) && float.IsFinite(minPosZ) && float.IsFinite(maxPosZ)
        && minPosX <= maxPosX && minPosZ <= maxPosZ;

    private void ClampPosition()
    {
        // Limits still waiting to be fitted to the level are not used.
        if (!enablePositionLimit || thisT is null || !LimitsValid())
            return;
        var p = thisT.Position;
        p.X = Math.Clamp(p.X, minPosX, maxPosX);
        p.Z = Math.Clamp(p.Z, minPosZ, maxPosZ);
        thisT.Position = p;
    }
}
