using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The tower upgrade screen: the perk currency, and a card per tower on pages that slide
/// sideways. Every button on a card buys or switches a perk; the screen itself only knows which
/// page is shown and whether the cards show their descriptions (info mode).
/// </summary>
public partial class UIUpgrade : UIScreen
{
    /// <summary>Text of the perk currency.</summary>
    public Text? lbRsc;
    /// <summary>Text of the page number.</summary>
    public Text? lbPage;

    /// <summary>The tower cards.</summary>
    public List<UIUpgradeItem> itemList = new();

    /// <summary>Button back to the level select.</summary>
    public UIButton backButton = new();
    /// <summary>Button to the next page.</summary>
    public UIButton nextButton = new();
    /// <summary>Button to the previous page.</summary>
    public UIButton prevButton = new();
    /// <summary>Button that switches the info mode.</summary>
    public UIButton infoButton = new();

    /// <summary>The pages, in order.</summary>
    public List<RectTransform> pageObjList = new();

    /// <summary>The page shown, counted from 1.</summary>
    public int page = 1;

    public static UIUpgrade? instance;

    /// <summary>What the back button goes back to (the level select).</summary>
    public static Action? onBack;

    [RuntimeState]
    public bool infoMode;
    [RuntimeState]
    public bool swiping;

    private bool started;
    private int shownRsc = int.MinValue;

    static UIUpgrade()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            onBack = null;
        });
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
        var wasShown = canvasGroup is { Interactable: true } && thisObj is { ActiveSelf: true };
        Setup();
        if (!wasShown)
            _Hide(true);
    }

    public static bool IsOn() => instance is not null && instance.canvasGroup is { Interactable: true };

    public static void Show()
    {
        if (instance is null)
            return;
        instance.Setup();
        instance._Show(0.25f);
    }

    public static void Hide()
    {
        if (instance is not null)
            instance._Hide(0.25f);
    }

    /// <summary>Starts the cards and binds the buttons; runs once.</summary>
    public void Setup()
    {
        if (started)
            return;
        started = true;
        foreach (var card in itemList)
            card.Init();
        backButton.Init();
        nextButton.Init();
        prevButton.Init();
        infoButton.Init();
        if (backButton.button is not null)
            backButton.button.Clicked += _ => OnBackButton();
        if (nextButton.button is not null)
            nextButton.button.Clicked += _ => OnNextButton();
        if (prevButton.button is not null)
            prevButton.button.Clicked += _ => OnPrevButton();
        if (infoButton.button is not null)
            infoButton.button.Clicked += _ => OnInfoButton();
        for (var i = 0; i < pageObjList.Count; i++)
            pageObjList[i].AnchoredPosition = new Vector2(i == page - 1 ? 0 : GetEffectiveScreenWidth(), pageObjList[i].AnchoredPosition.Y);
        UpdatePageButtons();
    }

    protected override void OnFrame()
    {
        var rsc = PerkManager.GetRsc();
        if (lbRsc is not null && rsc != shownRsc)
        {
            shownRsc = rsc;
            lbRsc.Value = NumberText.Of(rsc);
        }

        if (canvasGroup is not { Interactable: true })
            return;
        var input = World.Input;
        if (FrontEndKit.TakeEscape())
            OnBackButton();
        else if (input.GetKeyDown(Key.Right))
            OnNextButton();
        else if (input.GetKeyDown(Key.Left))
            OnPrevButton();
    }

    public void OnBackButton()
    {
        Hide();
        onBack?.Invoke();
    }

    public void OnInfoButton()
    {
        infoMode = !infoMode;
        UIKit.Show(infoButton.imgHighlight, infoMode);
        foreach (var card in itemList)
            card.ToggleInfoMode(infoMode);
    }

    /// <summary>The screen's width in canvas units.</summary>
    public static float GetEffectiveScreenWidth() => World.Current.Input.ScreenWidth * UI.GetScaleFactor();

    public void OnNextButton()
    {
        if (page >= pageObjList.Count || swiping)
            return;
        var w = GetEffectiveScreenWidth();
        StartRoutine(Swipe(pageObjList[page - 1], 0, -w));
        StartRoutine(Swipe(pageObjList[page], w, 0));
        page += 1;
        UpdatePageButtons();
    }

    public void OnPrevButton()
    {
        if (page < 2 || swiping)
            return;
        var w = GetEffectiveScreenWidth();
        page -= 1;
        StartRoutine(Swipe(pageObjList[page], 0, w));
        StartRoutine(Swipe(pageObjList[page - 1], -w, 0));
        UpdatePageButtons();
    }

    private void UpdatePageButtons()
    {
        if (lbPage is not null)
            lbPage.Value = "章节 - " + page.ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(1, pageObjList.Count).ToString(CultureInfo.InvariantCulture);
        if (prevButton.button is not null)
            prevButton.button.Interactable = page > 1;
        if (nextButton.button is not null)
            nextButton.button.Interactable = page < pageObjList.Count;
    }

    /// <summary>Slides <paramref name="target"/> from <paramref name="startX"/> to <paramref name="endX"/> in half a second, easing out.</summary>
    private IEnumerator Swipe(RectTransform target, float startX, float endX)
    {
        swiping = true;
        var t = 0f;
        while (t < 1f)
        {
            var x = startX + (endX - startX) * MathF.Sin(t * MathF.PI / 2);
            target.AnchoredPosition = new Vector2(x, target.AnchoredPosition.Y);
            t += 2f * Time.DeltaTime;
            yield return null;
        }

        target.AnchoredPosition = new Vector2(endX, target.AnchoredPosition.Y);
        swiping = false;
    }
}
