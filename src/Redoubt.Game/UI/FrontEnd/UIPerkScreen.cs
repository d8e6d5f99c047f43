using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The perk tree: one button per perk, the lines to its prerequisites, and a detail panel with
/// the chosen perk's name, description, why it cannot be bought yet, its price and the buy
/// button. Works in the menu and inside a level; in a level it holds the game's time while open.
/// A purchase is saved at once, so a perk bought in a level that is then lost or left stays bought.
/// </summary>
public partial class UIPerkScreen : UIScreen
{
    /// <summary>Shown on screen before the number of bought perks.</summary>
    public const string PurchasedPerkText = "Purchased Perk: ";

    /// <summary>Shown in the detail panel for a perk already bought.</summary>
    public const string BoughtText = "已购买";

    /// <summary>Designer-placed buttons, each naming its perk by id (otherwise one button per perk, copied from the first).</summary>
    public bool customLayout;

    /// <summary>The perk buttons; with the generated layout the first is the template.</summary>
    public List<UIPerkItem> itemList = new();

    /// <summary>The selection marker.</summary>
    public RectTransform? selectHighlightT;

    /// <summary>Text of how many perks are bought.</summary>
    public Text? lbPerkCount;
    /// <summary>Name of the chosen perk.</summary>
    public Text? lbPerkName;
    /// <summary>Description of the chosen perk.</summary>
    public Text? lbPerkDesp;
    /// <summary>Why the chosen perk cannot be bought yet.</summary>
    public Text? lbPerkUnavailable;

    /// <summary>The perk currency held.</summary>
    public Text? lbRsc;

    /// <summary>Price displays; the first is the template.</summary>
    public List<UIObject> costItemList = new();

    /// <summary>Button that buys the chosen perk.</summary>
    public UIButton buttonPurchase = new();
    /// <summary>Button that closes the screen.</summary>
    public UIButton buttonClose = new();

    /// <summary>In the menu: shows itself when the scene starts (otherwise the menu opens it).</summary>
    public bool showOnStart;

    /// <summary>What the close button goes back to in the menu (the level select or the main menu).</summary>
    public static Action? onBack;

    public static UIPerkScreen? instance;

    [RuntimeState]
    public int selectedIdx = -1;

    /// <summary>The time scale in force when the screen opened; the time owner restores it.</summary>
    public float cachedTimeScale = 1f;

    private bool started;
    private bool showing;

    static UIPerkScreen()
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
        // Leaving the scene with the screen open must not leave the next scene frozen.
        TimeHold.Release(this);
        if (instance == this)
            instance = null;
    }

    public static bool UseCustomLayout() => instance is not null && instance.customLayout;

    public static bool IsOn() => instance is { showing: true };

    public static void Show() => instance?._ShowScreen();

    public static void Hide() => instance?._HideScreen();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Setup();
        if (UIControl.IsGameScene() || !showOnStart)
        {
            if (!showing)
                _Hide(true);
        }
        else
        {
            _ShowScreen();
        }
    }

    protected override void OnFrame()
    {
        if (!showing)
            return;
        if (lbRsc is not null)
            lbRsc.Value = NumberText.Of(PerkManager.GetRsc());
        if (FrontEndKit.TakeEscape())
            OnCloseButton();
    }

    /// <summary>Links the buttons to their perks and binds them; runs once.</summary>
    public void Setup()
    {
        if (started)
            return;
        started = true;
        if (!PerkManager.IsEnabled())
        {
            thisObj?.SetActive(false);
            return;
        }

        SetupCostItems();

        var perks = PerkManager.GetPerkList();
        if (customLayout)
        {
            foreach (var item in itemList)
            {
                item.Init();
                Bind(item);
                item.linkedPerkIdx = PerkManager.GetPerkIdx(item.linkedPerkPID);
                if (item.linkedPerkIdx < 0)
                {
                    Log.Warning("No perk with matching prefab found");
                    item.SetActive(false);
                    item.connector?.SetActive(false);
                    item.connectorB?.SetActive(false);
                    continue;
                }

                if (item.imgMain is not null && perks[item.linkedPerkIdx].icon is { } icon)
                    item.imgMain.Sprite = icon;
            }
        }
        else if (itemList.Count > 0 && itemList[0].rootObj is { } template)
        {
            for (var i = 0; i < perks.Count; i++)
            {
                if (i > 0)
                    itemList.Add(UIPerkItem.Clone(template, "Item" + i.ToString(CultureInfo.InvariantCulture)));
                var item = itemList[i];
                item.Init();
                Bind(item);
                item.linkedPerkIdx = i;
                if (item.imgMain is not null)
                    item.imgMain.Sprite = perks[i].icon;
                if (item.lbMain is not null)
                    item.lbMain.Value = perks[i].name;
            }
        }

        buttonPurchase.Init();
        if (buttonPurchase.button is not null)
            buttonPurchase.button.Clicked += _ => OnPurchaseButton();
        buttonClose.Init();
        if (buttonClose.button is not null)
            buttonClose.button.Clicked += _ => OnCloseButton();

        var first = FirstLinked();
        if (first is not null)
            OnItem(first.rootObj);
    }

    private void Bind(UIPerkItem item)
    {
        if (item.button is not null && item.rootObj is { } obj)
            item.button.Clicked += _ => OnItem(obj);
    }

    private UIPerkItem? FirstLinked()
    {
        foreach (var item in itemList)
        {
            if (item.linkedPerkIdx >= 0)
                return item;
        }

        return null;
    }

    private void SetupCostItems()
    {
        if (costItemList.Count == 0 || costItemList[0].rootObj is not { } template)
            return;
        costItemList[0].Init();
        if (PerkManager.UseRscManagerForCost())
        {
            var count = RscManager.GetResourceCount();
            for (var i = 0; i < count; i++)
            {
                if (i > 0)
                    costItemList.Add(UIObject.Clone(template, "Cost" + i.ToString(CultureInfo.InvariantCulture), new Vector3(0, 28 * i, 0)));
                if (costItemList[i].imgMain is { } img)
                    img.Sprite = RscManager.GetRscIcon(i);
            }
        }
        else if (costItemList[0].imgMain is { } img && PerkDB.GetRscIcon() is { } icon)
        {
            img.Sprite = icon;
        }
    }

    public void _ShowScreen()
    {
        Setup();
        if (showing || !PerkManager.IsEnabled())
            return;
        showing = true;
        cachedTimeScale = Time.TimeScale;
        if (UIControl.IsGameScene())
            TimeHold.Hold(this);
        UpdateList();
        if (selectedIdx >= 0 && selectedIdx < itemList.Count)
            OnItem(itemList[selectedIdx].rootObj);
        UIControl.BlurFadeIn();
        _Show(0.25f);
    }

    public void _HideScreen()
    {
        if (!showing)
            return;
        showing = false;
        TimeHold.Release(this);
        UIControl.BlurFadeOut();
        _Hide(0.25f);
    }

    public void OnCloseButton()
    {
        Hide();
        if (!UIControl.IsGameScene())
            onBack?.Invoke();
    }

    /// <summary>Index of the item whose root object is <paramref name="obj"/>; 0 when none is.</summary>
    public int GetItemIndex(GameObject? obj)
    {
        for (var i = 0; i < itemList.Count; i++)
        {
            if (itemList[i].rootObj == obj)
                return i;
        }

        return 0;
    }

    /// <summary>Selects the perk of the pressed button and fills the detail panel.</summary>
    public void OnItem(GameObject? obj)
    {
        if (itemList.Count == 0)
            return;
        selectedIdx = GetItemIndex(obj);
        var item = itemList[selectedIdx];
        if (selectHighlightT is not null && item.rectT is not null)
        {
            selectHighlightT.AnchoredPosition = item.rectT.AnchoredPosition;
            selectHighlightT.GameObject.SetActive(item.linkedPerkIdx >= 0);
        }

        var perk = PerkManager.GetPerkFromList(item.linkedPerkIdx);
        if (perk is null)
            return;
        var available = perk.IsAvailable();
        if (lbPerkName is not null)
            lbPerkName.Value = perk.name;
        if (lbPerkDesp is not null)
            lbPerkDesp.Value = perk.desp;
        if (lbPerkUnavailable is not null)
        {
            lbPerkUnavailable.Value = perk.IsPurchased() ? BoughtText : perk.GetDespUnavailable();
            lbPerkUnavailable.Color = perk.IsPurchased() ? UIPalette.Good : UIPalette.Error;
        }

        if (PerkManager.UseRscManagerForCost())
        {
            var cost = perk.GetPurchaseCostRsc();
            for (var i = 0; i < costItemList.Count; i++)
            {
                if (costItemList[i].lbMain is { } lb)
                    lb.Value = (i < cost.Count ? cost[i] : 0f).ToString("f0", CultureInfo.InvariantCulture);
            }
        }
        else if (costItemList.Count > 0 && costItemList[0].lbMain is { } lb)
        {
            lb.Value = ((float)perk.GetPurchaseCost()).ToString("f0", CultureInfo.InvariantCulture);
        }

        foreach (var c in costItemList)
            c.SetActive(!perk.IsPurchased());
        buttonPurchase.SetActive(available && !perk.IsPurchased());
    }

    /// <summary>Buys the selected perk; a purchase is saved at once.</summary>
    public void OnPurchaseButton()
    {
        if (selectedIdx < 0 || selectedIdx >= itemList.Count)
            return;
        var item = itemList[selectedIdx];
        var perk = PerkManager.GetPerkFromList(item.linkedPerkIdx);
        if (perk is null || perk.IsPurchased() || !perk.IsAvailable())
            return;
        if (!PerkManager.PurchasePerk(item.linkedPerkIdx))
            return;
        ProgressManager.SavePerk();
        UpdateList();
        OnItem(item.rootObj);
        buttonPurchase.SetActive(false);
    }

    /// <summary>Refreshes every button: bought look, whether it can be pressed, its lit connector; then the counter.</summary>
    public void UpdateList()
    {
        foreach (var item in itemList)
        {
            var perk = PerkManager.GetPerkFromList(item.linkedPerkIdx);
            if (perk is null)
                continue;
            var bought = perk.IsPurchased();
            var available = perk.IsAvailable();
            UIKit.Show(item.imgHighlight, bought);
            if (item.button is not null)
                item.button.Interactable = bought || available;
            UIKit.Show(item.imgDisabled, !bought && !available);
            item.connector?.SetActive(bought);
        }

        if (lbPerkCount is not null)
            lbPerkCount.Value = PurchasedPerkText + PerkManager.GetPurchasedPerkCount().ToString(CultureInfo.InvariantCulture);
    }
}
