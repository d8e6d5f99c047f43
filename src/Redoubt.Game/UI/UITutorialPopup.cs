using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Perks;

namespace Redoubt.Game.UI;

/// <summary>
/// One hint panel. While it is open the game's time is held; after a second of real time the
/// next click or key closes it, and a follow-up panel, when it names one, opens at once.
/// </summary>
public class UITutorialPopup : UIScreen, IEscapeScreen
{
    /// <summary>Seconds of real time before a click or key may close the panel.</summary>
    public const float CloseDelay = 1f;

    public static UITutorialPopup? instance;

    /// <summary>Optional: shows the player's perk currency.</summary>
    public Text? lbRsc;

    /// <summary>Optional: the hint's words, which a level's data may replace.</summary>
    public Text? lbBody;

    /// <summary>Optional: the panel that opens when this one closes.</summary>
    public UITutorialPopup? nextItem;

    /// <summary>Run-time: real-time clock when the panel was last opened.</summary>
    public float showTime;

    /// <summary>Kept for whoever looks: the scale that ran before the panel opened.</summary>
    public float cachedTimeScale = 1f;

    private bool open;

    static UITutorialPopup()
    {
        StaticState.Register(static () => instance = null);
    }

    public bool IsOpen => open;

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!open)
            _Hide(true);
    }

    protected override void OnDestroy()
    {
        TimeHold.Release(this);
        if (instance == this)
            instance = null;
    }

    public override void _Show(float duration = 0.25f)
    {
        if (open)
            return;
        open = true;
        cachedTimeScale = TimeHold.RunningScale;
        TimeHold.Hold(this);
        if (lbRsc is not null)
            lbRsc.Value = PerkManager.GetRsc().ToString(System.Globalization.CultureInfo.InvariantCulture);
        showTime = (float)Time.RealSeconds;
        base._Show(0.25f);
    }

    public override void _Hide(float duration = 0.25f)
    {
        if (!open)
        {
            base._Hide(0.25f);
            return;
        }

        open = false;
        // The follow-up takes hold before this one lets go, so time stays frozen between them.
        nextItem?._Show(0.25f);
        TimeHold.Release(this);
        base._Hide(0.25f);
    }

    /// <summary>Puts a level's own words on the panel; an empty text keeps the panel's.</summary>
    public void SetText(string text)
    {
        if (lbBody is not null && !string.IsNullOrWhiteSpace(text))
            lbBody.Value = text;
    }

    private bool Closable => open && Time.RealSeconds - showTime >= CloseDelay;

    public void OnEscape()
    {
        if (Closable)
            _Hide(0.25f);
    }

    protected override void OnFrame()
    {
        // Only the topmost screen takes the key (a pause menu opened over the hint keeps it), and
        // a key that has just closed another screen closes nothing more.
        if (!Closable || TimeHold.Top != this || TimeHold.ReleasedThisFrame)
            return;
        if (Input.GetMouseButtonUp(0) || (Input.AnyKeyDown && !Input.GetMouseButtonDown(0)))
            _Hide(0.25f);
    }
}
