using System.Collections;
using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>
/// The screen that thanks the player once the last level has been cleared for the first time.
/// It comes up in the menu a moment after it starts, waits for a key, a click or a touch with
/// more than one finger, and goes for good.
/// </summary>
public class UICompletion : UIScreen
{
    /// <summary>Show the screen when the next one starts; cleared once it has been dismissed.</summary>
    public static bool show;

    public static UICompletion? instance;

    /// <summary>Run-time: the screen is up and waits for the player.</summary>
    public bool waitingInput;

    static UICompletion()
    {
        StaticState.Register(static () =>
        {
            show = false;
            instance = null;
        });
    }

    /// <summary>The game has just been completed for the first time.</summary>
    public static void EnableShow() => show = true;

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
        if (show)
            StartRoutine(ShowRoutine());
        else
            _Hide(true);
    }

    private IEnumerator ShowRoutine()
    {
        // Unseen at first, so the menu is seen before the screen comes over it; the object stays
        // active, as this routine runs on it.
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }

        yield return new WaitForRealSeconds(1.5f);
        _Show(0.25f);
        yield return new WaitForRealSeconds(1f);
        waitingInput = true;
    }

    protected override void OnFrame()
    {
        if (!waitingInput)
            return;
        if (Input.AnyKeyDown || Input.TouchCount > 1)
        {
            waitingInput = false;
            show = false;
            _Hide(0.25f);
        }
    }
}
