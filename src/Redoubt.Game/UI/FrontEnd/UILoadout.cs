using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The loadout: the towers taken into the next level. The inventory has a button per tower of
/// the catalogue, usable once its unlocking perk is bought; the slots below show the loadout in
/// order. Pressing a tower adds it or takes it out; pressing a slot takes its tower out. The
/// list is the progress store's own and is saved when the player leaves with the back button.
/// </summary>
public partial class UILoadout : UIScreen
{
    /// <summary>For each inventory position, the id of the perk that unlocks that tower.</summary>
    public List<int> invAssociatedPerkID = new();

    /// <summary>The loadout being edited: tower catalogue indices in slot order.</summary>
    public static List<int> loadoutList = new() { 0, 1, 2 };

    /// <summary>Text that explains the hovered tower.</summary>
    public Text? lbTooltip;
    /// <summary>Button back to the level select.</summary>
    public UIButton backButton = new();

    /// <summary>Inventory buttons; the first is the template.</summary>
    public List<UIButton> invItemList = new();

    /// <summary>Slot buttons; the first is the template.</summary>
    public List<UIButton> loadoutItemList = new();

    /// <summary>What the back button goes back to (the level select).</summary>
    public static Action? onBack;

    public static UILoadout? instance;

    private bool started;

    static UILoadout()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            onBack = null;
            loadoutList = new List<int> { 0, 1, 2 };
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

    protected override void OnFrame()
    {
        if (canvasGroup is not { Interactable: true })
            return;
        if (FrontEndKit.TakeEscape())
            OnBackButton();
    }

    public static bool IsOn() => instance is not null && instance.canvasGroup is { Interactable: true };

    public static void Show() => instance?._ShowLoadout();

    public static void Hide() => instance?._Hide(0.25f);

    public void _ShowLoadout()
    {
        Setup();
        loadoutList = ProgressManager.GetLoadoutList();
        UpdateInventory();
        UpdateLoadoutSlots();
        if (lbTooltip is not null)
            lbTooltip.Value = "";
        _Show(0.25f);
    }

    /// <summary>
    /// How many inventory buttons there are: one per perk id, but never past the end of the tower
    /// catalogue (a longer id list would name towers that do not exist).
    /// </summary>
    public int InventoryCount() => Math.Min(invAssociatedPerkID.Count, TowerDB.GetList().Count);

    /// <summary>Makes the inventory and slot buttons and binds them; runs once.</summary>
    public void Setup()
    {
        if (started)
            return;
        started = true;
        loadoutList = ProgressManager.GetLoadoutList();
        var towers = TowerDB.GetList();

        if (invItemList.Count > 0 && invItemList[0].rootObj is { } invTemplate)
        {
            var count = InventoryCount();
            if (count < invAssociatedPerkID.Count)
                Log.Warning("The loadout lists " + invAssociatedPerkID.Count.ToString(CultureInfo.InvariantCulture) + " towers but the catalogue has " + towers.Count.ToString(CultureInfo.InvariantCulture) + "; the extra entries are left out.");
            if (count == 0)
                invTemplate.SetActive(false);
            for (var i = 0; i < count; i++)
            {
                if (i > 0)
                    invItemList.Add(UIButton.Clone(invTemplate, "item" + i.ToString(CultureInfo.InvariantCulture), InventoryOffset(i)));
                var item = invItemList[i];
                item.Init();
                var tower = towers[i];
                if (item.imgMain is not null)
                {
                    if (tower.icon is not null)
                        item.imgMain.Sprite = tower.icon;
                    else
                        UITowerIcon.Draw(item.imgMain.GameObject, tower);
                }

                if (item.lbMain is not null)
                {
                    var cost = tower.GetCost();
                    item.lbMain.Value = (cost.Count > 0 ? cost[0] : 0f).ToString("f0", CultureInfo.InvariantCulture);
                }

                if (item.lbAlt is not null)
                    item.lbAlt.Value = tower.unitName;
                var idx = i;
                item.SetCallback(_ => OnHoverInvItem(idx), _ => OnExit(), (_, _) => OnInvItem(idx));
            }
        }

        if (loadoutItemList.Count > 0 && loadoutItemList[0].rootObj is { } slotTemplate)
        {
            for (var s = 0; s < ProgressManager.loadoutLimit; s++)
            {
                if (s > 0)
                    loadoutItemList.Add(UIButton.Clone(slotTemplate, "item" + s.ToString(CultureInfo.InvariantCulture), new Vector3(s * layoutSlotPitch, 0, 0)));
                var slot = loadoutItemList[s];
                slot.Init();
                var idx = s;
                slot.SetCallback(_ => OnHoverLoadoutItem(idx), _ => OnExit(), (_, _) => OnLoadoutItem(idx));
            }
        }

        backButton.Init();
        if (backButton.button is not null)
            backButton.button.Clicked += _ => OnBackButton();
        UpdateInventory();
        UpdateLoadoutSlots();
    }

    /// <summary>Whether the tower at inventory position <paramref name="i"/> is unlocked.</summary>
    public bool IsUnlocked(int i) => i >= 0 && i < invAssociatedPerkID.Count && PerkManager.IsPerkPurchased(invAssociatedPerkID[i]);

    public void UpdateInventory()
    {
        var count = Math.Min(InventoryCount(), invItemList.Count);
        for (var i = 0; i < count; i++)
        {
            var item = invItemList[i];
            var unlocked = IsUnlocked(i);
            if (item.button is not null)
                item.button.Interactable = unlocked;
            UIKit.Show(item.imgDisabled, !unlocked);
            if (item.lbAlt2 is not null)
                item.lbAlt2.GameObject.SetActive(!unlocked);
            UIKit.Show(item.imgHighlight, loadoutList.Contains(i));
        }
    }

    public void UpdateLoadoutSlots()
    {
        var towers = TowerDB.GetList();
        for (var s = 0; s < loadoutItemList.Count; s++)
        {
            var slot = loadoutItemList[s];
            var has = s < loadoutList.Count && loadoutList[s] >= 0 && loadoutList[s] < towers.Count;
            slot.SetActive(has);
            if (!has || slot.imgMain is null)
                continue;
            var tower = towers[loadoutList[s]];
            if (tower.icon is not null)
                slot.imgMain.Sprite = tower.icon;
            else
                UITowerIcon.Draw(slot.imgMain.GameObject, tower);
            if (slot.lbMain is not null)
                slot.lbMain.Value = tower.unitName;
        }
    }

    /// <summary>Adds the tower of inventory button <paramref name="i"/> to the loadout or takes it out.</summary>
    public void OnInvItem(int i)
    {
        // A full loadout is changed through its slots only.
        if (loadoutList.Count >= ProgressManager.loadoutLimit)
            return;
        if (i < 0 || i >= Math.Min(InventoryCount(), invItemList.Count) || !IsUnlocked(i))
            return;
        var item = invItemList[i];
        if (loadoutList.Contains(i))
        {
            loadoutList.Remove(i);
            UIKit.Show(item.imgHighlight, false);
        }
        else
        {
            loadoutList.Add(i);
            UIKit.Show(item.imgHighlight, true);
        }

        AudioManager.OnEquip();
        UpdateLoadoutSlots();
    }

    /// <summary>Takes the tower in slot <paramref name="s"/> out; the later ones move up.</summary>
    public void OnLoadoutItem(int s)
    {
        if (s < 0 || s >= loadoutList.Count)
            return;
        var inv = loadoutList[s];
        if (inv >= 0 && inv < invItemList.Count)
            UIKit.Show(invItemList[inv].imgHighlight, false);
        loadoutList.RemoveAt(s);
        AudioManager.OnEquip();
        UpdateLoadoutSlots();
    }

    public void OnHoverInvItem(int i)
    {
        var tower = TowerDB.GetItem(i);
        if (lbTooltip is not null && tower is not null)
            lbTooltip.Value = tower.unitName + "：" + tower.desp;
    }

    public void OnHoverLoadoutItem(int s)
    {
        var tower = s >= 0 && s < loadoutList.Count ? TowerDB.GetItem(loadoutList[s]) : null;
        if (lbTooltip is not null && tower is not null)
            lbTooltip.Value = tower.unitName + "：" + tower.desp;
    }

    private void OnExit()
    {
        if (lbTooltip is not null)
            lbTooltip.Value = "";
    }

    /// <summary>Keeps the loadout and goes back; an empty loadout is refused.</summary>
    public void OnBackButton()
    {
        if (loadoutList.Count == 0)
        {
            // Refused without a popup; the error sound tells the player the press was heard.
            Log.Info("Invalid Loadout");
            AudioManager.OnInvalidAction();
            return;
        }

        ProgressManager.SetLoadoutList(loadoutList);

        // The store keeps a copy; edit that one from now on so both stay the same list.
        loadoutList = ProgressManager.GetLoadoutList();
        _Hide(0.25f);
        onBack?.Invoke();
    }
}
