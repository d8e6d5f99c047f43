using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

/// <summary>
/// The end of a level: won or lost, the stars earned, and a button to play the level again.
/// The full screen with its further choices builds on this one.
/// </summary>
public class UIGameOverScreen : UIScreen
{
    public const string WonText = "胜利!";
    public const string LostText = "失败";

    public static UIGameOverScreen? instance;

    public Text? lbTitle;
    public Text? lbStars;
    public UIButton buttonRestart = new();

    /// <summary>Run-time: the result shown, for whoever looks.</summary>
    public bool shownWon;

    static UIGameOverScreen()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        buttonRestart.Init();
        buttonRestart.SetCallback(null, null, (_, _) => GameControl.RestartLevel());
        _Hide(true);
    }

    public static bool IsShowing() => instance is { thisObj: { ActiveSelf: true } };

    public static void Show(bool playerWon) => instance?._ShowResult(playerWon);

    public void _ShowResult(bool playerWon)
    {
        shownWon = playerWon;
        if (lbTitle is not null)
        {
            lbTitle.Value = playerWon ? WonText : LostText;
            lbTitle.Color = playerWon ? UIPalette.Good : UIPalette.Error;
        }

        if (lbStars is not null)
        {
            var stars = GameControl.GetStarGained();
            lbStars.Value = playerWon ? new string('★', Math.Max(0, stars)) + new string('☆', Math.Max(0, 4 - stars)) : "生命耗尽";
        }

        UIControl.BlurFadeIn();
        _Show(0.25f);
    }
}
