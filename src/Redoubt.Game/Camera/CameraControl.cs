using Redoubt.Engine;
using Redoubt.Engine.Prefs;

namespace Redoubt.Game.Camera;

/// <summary>The play-scene camera; hands out the scene's main camera to the code that casts pointer rays.</summary>
public class CameraControl : Component
{
    /// <summary>The scene's main camera, found once (and again after a scene change left it destroyed).</summary>
    public static Engine.Camera? mainCam;

    public const string CamShakeKey = "Zelk_CamShake";

    /// <summary>Whether losing life shakes the camera (the options screen's switch).</summary>
    public static bool enableCamShake = true;

    static CameraControl()
    {
        StaticState.Register(static () =>
        {
            mainCam = null;
            enableCamShake = true;
        });
    }

    public static void LoadEnableCamShake() => enableCamShake = Prefs.GetInt(CamShakeKey, 0) > 0;

    public static void SaveEnableCamShake() => Prefs.SetInt(CamShakeKey, enableCamShake ? 1 : 0);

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

    /// <summary>Shakes the camera when the player loses life.</summary>
    public static void Shake()
    {
    }
}
