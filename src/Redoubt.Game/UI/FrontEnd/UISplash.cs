using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The start-up logo: fades the logo in, loads the main menu behind it, keeps the logo up for
/// at least 1.5 seconds from the start of that load, fades out and removes itself.
/// </summary>
public class UISplash : Component
{
    /// <summary>Group that fades the splash text.</summary>
    public CanvasGroup? canvaslb;
    /// <summary>Group that fades the splash screen.</summary>
    public CanvasGroup? canvasG;

    public static UISplash? instance;

    /// <summary>Least time the logo stays up from the start of the menu's load (real seconds).</summary>
    public const float MinShowTime = 1.5f;

    public const string TitleText = "防御塔";
    public const string SubtitleText = "REDOUBT";

    static UISplash()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The splash's canvas: a dark backdrop with the game's emblem and name.</summary>
    public static UISplash Build()
    {
        var root = FrontEndKit.Canvas("SplashCanvas", 900);
        var group = root.AddComponent<CanvasGroup>();
        var bg = FrontEndKit.Fill(root, "Backdrop");
        FrontEndKit.AddImage(bg, new Color(0.07f, 0.09f, 0.13f, 1f), 0f);
        var band = FrontEndKit.Panel(root, "Band", new Vector2(0.5f, 0.5f), FrontEndKit.Centre, new Vector2(0, 0), new Vector2(2400, 300), new Color(0.1f, 0.13f, 0.19f, 1f), 0f, edge: false);
        band.GetComponent<Image>()!.RaycastTarget = false;

        var logo = FrontEndKit.Rect(root, "Logo", FrontEndKit.Centre, FrontEndKit.Centre, Vector2.Zero, new Vector2(640, 300));
        var lbGroup = logo.AddComponent<CanvasGroup>();
        lbGroup.Alpha = 0f;
        var emblem = FrontEndKit.Panel(logo, "Emblem", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(110, 110), new Color(0xF5 / 255f, 0xC5 / 255f, 0x42 / 255f), 22f);
        FrontEndKit.Panel(emblem, "Keep", FrontEndKit.Centre, FrontEndKit.Centre, new Vector2(0, 10), new Vector2(46, 56), new Color(0.13f, 0.16f, 0.22f), 6f, edge: false);
        for (var i = 0; i < 3; i++)
            FrontEndKit.Panel(emblem, "Merlon" + i, FrontEndKit.Centre, FrontEndKit.Centre, new Vector2(-28 + (28 * i), -30), new Vector2(18, 18), new Color(0.13f, 0.16f, 0.22f), 3f, edge: false);
        FrontEndKit.Label(logo, "Title", new Vector2(0, 124), new Vector2(640, 90), TitleText, 72f, FrontEndKit.TextColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        FrontEndKit.Label(logo, "Subtitle", new Vector2(0, 220), new Vector2(640, 40), SubtitleText, FrontEndKit.HeaderSize, FrontEndKit.SecondaryText, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));

        var splash = root.AddComponent<UISplash>();
        splash.canvasG = group;
        splash.canvaslb = lbGroup;
        return splash;
    }

    protected override void OnCreate()
    {
        instance = this;
        canvasG ??= GameObject.GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private bool releasedInput;

    /// <summary>Whether a splash still covers the menu and takes its input (not during its last fade).</summary>
    public static bool IsUp() => instance is { IsAlive: true, releasedInput: false };

    protected override void OnFirstFrame() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var root = GameObject.Transform.Root.GameObject;
        if (DevControl.SkipSplash())
        {
            World.Scenes.LoadScene(MenuScene.SceneName);
            GameObject.Destroy(root);
            yield break;
        }

        GameObject.DontDestroyOnLoad(root);
        yield return new WaitForRealSeconds(0.5f);
        yield return Fade(canvaslb, 0f, 1f, 0.5f);

        var start = Time.RealSeconds;
        var load = World.Scenes.LoadSceneAsync(MenuScene.SceneName);
        while (!load.IsDone)
            yield return null;
        while (Time.RealSeconds - start < MinShowTime)
            yield return null;

        yield return Fade(canvaslb, 1f, 0f, 0.5f);

        // The menu shows through the last fade and takes the player's input already.
        releasedInput = true;
        if (canvasG is not null)
            canvasG.BlocksRaycasts = false;
        yield return Fade(canvasG, 1f, 0f, 0.5f);
        GameObject.Destroy(root);
    }

    /// <summary>Fades a group's alpha by frame time; the first step that reaches the end sets it exactly.</summary>
    private static IEnumerator Fade(CanvasGroup? group, float start, float end, float duration)
    {
        if (group is null)
            yield break;
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                group.Alpha = end;
                yield break;
            }

            group.Alpha = start + ((end - start) * t);
            t += Time.UnscaledDeltaTime / duration;
            yield return null;
        }
    }
}
