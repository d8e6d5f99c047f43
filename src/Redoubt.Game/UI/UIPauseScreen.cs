using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>
/// The pause menu: resume, retry the wave, options, restart and main menu. While it is up the
/// game's time is held and the map takes no presses; resuming gives back the speed that ran
/// before. Retrying is offered once a wave has started and plays it again from its start.
/// Restart and main menu go through the game's scene changer, so they work with any loading screen.
/// </summary>
public class UIPauseScreen : UIScreen, IEscapeScreen
{
    public static UIPauseScreen? instance;

    /// <summary>
    /// Opens the in-play options, when the scene has them; with none the options button stays
    /// hidden. The options screen sets this when it is made.
    /// </summary>
    public static Action? showOptions;

    /// <summary>Button that goes on playing.</summary>
    public UIButton buttonResume = new();
    /// <summary>Button that plays the current wave again from its start; shown only when there is one.</summary>
    public UIButton buttonRetry = new();
    /// <summary>Button that opens the options.</summary>
    public UIButton buttonOption = new();
    /// <summary>Button that plays the level again.</summary>
    public UIButton buttonRestart = new();
    /// <summary>Button back to the main menu.</summary>
    public UIButton buttonMainMenu = new();

    /// <summary>Kept for whoever looks: the scale that was running when the screen came up.</summary>
    public float cachedTimeScale = 1f;

    /// <summary>Optional: the panel behind the buttons, fitted to the buttons that are shown.</summary>
    public RectTransform? boxRectT;

    private bool showing;

    static UIPauseScreen()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            showOptions = null;
        });
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        buttonResume.Init();
        buttonResume.SetCallback(null, null, (_, _) => _HidePause());
        buttonRetry.Init();
        buttonRetry.SetCallback(null, null, (_, _) => OnRetryButton());
        buttonRetry.SetActive(Replays.WaveRetry.CanRetry());
        buttonOption.Init();
        buttonOption.SetCallback(null, null, (_, _) => showOptions?.Invoke());
        buttonOption.SetActive(showOptions is not null);
        buttonRestart.Init();
        buttonRestart.SetCallback(null, null, (_, _) => GameControl.RestartLevel());
        buttonMainMenu.Init();
        buttonMainMenu.SetCallback(null, null, (_, _) => GameControl.MainMenu());
        if (!showing)
            _Hide(true);
    }

    protected override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene frozen.
        TimeHold.Release(this);
        if (instance == this)
            instance = null;
    }

    public static bool IsShowing() => instance is { showing: true };

    public static void Show() => instance?._ShowPause();

    public static void Hide() => instance?._HidePause();

    /// <summary>Escape closes the options opened from here first, then the pause.</summary>
    public void OnEscape()
    {
        if (FrontEnd.UIOption.IsOn())
            FrontEnd.UIOption.Hide();
        else
            _HidePause();
    }

    /// <summary>Height of the panel around <paramref name="buttons"/> buttons under the title.</summary>
    public static float BoxHeight(int buttons) => 88f + (72f * buttons);

    private void ShowOptionalButtons()
    {
        var options = showOptions is not null;
        var retry = Replays.WaveRetry.CanRetry();
        buttonOption.SetActive(options);
        buttonRetry.SetActive(retry);
        if (boxRectT is not null)
            boxRectT.SizeDelta = new System.Numerics.Vector2(boxRectT.SizeDelta.X, BoxHeight(3 + (options ? 1 : 0) + (retry ? 1 : 0)));
    }

    /// <summary>Plays the current wave again from its start; the screen goes with the scene it belongs to.</summary>
    public void OnRetryButton()
    {
        if (!showing || !Replays.WaveRetry.CanRetry())
            return;
        Replays.WaveRetry.Retry();
    }

    public void _ShowPause()
    {
        if (showing || GameControl.IsGameOver())
            return;
        showing = true;
        cachedTimeScale = TimeHold.RunningScale;
        ShowOptionalButtons();
        TimeHold.Hold(this);
        UIControl.BlurFadeIn();
        _Show(0.25f);
    }

    public void _HidePause()
    {
        if (!showing)
            return;
        showing = false;
        FrontEnd.UIOption.Hide();
        TimeHold.Release(this);
        UIControl.BlurFadeOut();
        _Hide(0.25f);
    }
}
