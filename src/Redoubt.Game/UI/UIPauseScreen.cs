using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>
/// The pause screen: while it is up the game's time is held and the map takes no presses; its
/// button or Escape lets go again. The full screen with its menu choices builds on this one.
/// </summary>
public class UIPauseScreen : UIScreen
{
    public static UIPauseScreen? instance;

    /// <summary>The button that resumes play.</summary>
    public UIButton buttonResume = new();

    private bool showing;

    static UIPauseScreen()
    {
        StaticState.Register(static () => instance = null);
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

    public void _ShowPause()
    {
        if (showing || GameControl.IsGameOver())
            return;
        showing = true;
        TimeHold.Hold(this);
        UIControl.BlurFadeIn();
        _Show(0.25f);
    }

    public void _HidePause()
    {
        if (!showing)
            return;
        showing = false;
        TimeHold.Release(this);
        UIControl.BlurFadeOut();
        _Hide(0.25f);
    }
}
