using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.UI.FrontEnd;

// The screen's layout: the inventory as a grid of tower buttons, the slots in a row below it,
// the description line and the back button.
public partial class UILoadout
{
    private const int InvColumns = 6;
    private static readonly Vector2 InvSize = new(112, 112);
    private const float InvPitchX = 128f;
    private const float InvPitchY = 136f;
    private static readonly Vector2 SlotSize = new(96, 96);
    private const float SlotPitch = 112f;

    /// <summary>Builds the screen under <paramref name="canvas"/>: a button per tower of the catalogue, each tied to the perk that unlocks it.</summary>
    public static UILoadout Build(GameObject canvas)
    {
        var root = Panel(canvas, "LoadoutScreen", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.08f, 0.11f, 0.96f), radius: 0f, edge: false);
        root.GetComponent<RectTransform>()!.Stretch();
        root.SetActive(false);
        var screen = root.AddComponent<UILoadout>();

        Label(root, "Title", TopLeft, TopLeft, new Vector2(24, 16), new Vector2(400, 40), "出战阵容", 32f, UIPalette.Text, TextAnchor.MiddleLeft);
        Label(root, "Hint", TopLeft, TopLeft, new Vector2(24, 56), new Vector2(900, 24),
            "点击已解锁的防御塔加入或移出阵容（最多 " + ProgressManager.loadoutLimit + " 座）；点击下方槽位移出。", 18f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var back = Button(root, "ButtonBack", TopRight, TopRight, new Vector2(-16, 20), new Vector2(140, 44), "确定 (Esc)");
        screen.backButton = new UIButton(back);

        // The inventory: the first button is the template the screen copies for every tower.
        var towers = TowerDB.GetList();
        var rows = Math.Max(1, (towers.Count + InvColumns - 1) / InvColumns);
        var invWidth = InvColumns * InvPitchX;
        var inv = Panel(root, "Inventory", TopCentre, TopCentre, new Vector2(0, 96), new Vector2(invWidth + 16, rows * InvPitchY + 16), UIPalette.Panel);
        var template = Button(inv, "item0", TopLeft, TopLeft, new Vector2(16, 16), InvSize, "0", 16f, icon: true);
        var main = template.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        main.Color = UIPalette.Gold;
        Label(template, "TextAlt", TopLeft, TopLeft, new Vector2(0, 2), new Vector2(InvSize.X, 20), "", 14f, UIPalette.Text);

        // The icon sits between the name and the cost, so the model's picture hides neither.
        if (template.Transform.Find("Image")?.GameObject.GetComponent<RectTransform>() is { } iconArea)
        {
            iconArea.AnchoredPosition = new Vector2(0, 22);
            iconArea.SizeDelta = new Vector2(InvSize.X - 16, InvSize.Y - 48);
        }
        var locked = Label(template, "TextAlt2", Centre, Centre, Vector2.Zero, new Vector2(InvSize.X, 24), "未解锁", 16f, UIPalette.Error);
        locked.GameObject.SetActive(false);
        MoveLast(template, "Disabled");
        MoveLast(template, "TextAlt2");
        MoveLast(template, "Highlight");
        screen.invItemList.Add(new UIButton(template));

        foreach (var tower in towers)
            screen.invAssociatedPerkID.Add(UnlockPerkOf(tower.prefabID));

        // The slots, with an empty frame behind each so the player sees how many there are.
        var slotsTop = 96 + rows * InvPitchY + 40;
        var limit = ProgressManager.loadoutLimit;
        var rowWidth = limit * SlotPitch;
        var slots = Panel(root, "Slots", TopCentre, TopCentre, new Vector2(0, slotsTop), new Vector2(rowWidth + 16, SlotSize.Y + 56), UIPalette.Panel);
        Label(slots, "Caption", TopLeft, TopLeft, new Vector2(16, 4), new Vector2(300, 24), "已选防御塔", 14f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        for (var s = 0; s < limit; s++)
        {
            var frame = Image(slots, "Frame" + s, TopLeft, TopLeft, new Vector2(16 + s * SlotPitch, 36), SlotSize, new Color(1f, 1f, 1f, 0.05f), 8f);
            frame.OutlineWidth = 1f;
        }

        var slot = Button(slots, "item0", TopLeft, TopLeft, new Vector2(16, 36), SlotSize, "", 14f, icon: true);
        screen.loadoutItemList.Add(new UIButton(slot));

        screen.lbTooltip = Label(root, "Tooltip", TopCentre, TopCentre, new Vector2(0, slotsTop + SlotSize.Y + 72), new Vector2(invWidth, 56), "", 18f, UIPalette.Text, TextAnchor.UpperCenter);
        screen.lbTooltip.Wrap = true;
        screen.layoutInventory = (InvColumns, new Vector2(InvPitchX, InvPitchY));
        screen.layoutSlotPitch = SlotPitch;
        return screen;
    }

    // Where the copies of the templates are placed: columns and pitch of the inventory grid, pitch of the slot row.
    private (int Columns, Vector2 Pitch) layoutInventory = (6, new Vector2(128, 136));
    private float layoutSlotPitch = 112f;

    /// <summary>The id of the perk that unlocks tower <paramref name="towerPID"/>; −1 when none does.</summary>
    public static int UnlockPerkOf(int towerPID)
    {
        foreach (var perk in PerkDB.GetList())
        {
            if (perk is not null && perk.type == _PerkType.NewTower && perk.newTowerPID == towerPID)
                return perk.prefabID;
        }

        return -1;
    }

    private Vector3 InventoryOffset(int i) =>
        new(i % layoutInventory.Columns * layoutInventory.Pitch.X, i / layoutInventory.Columns * layoutInventory.Pitch.Y, 0);

    private static void MoveLast(GameObject parent, string child) => parent.Transform.Find(child)?.SetAsLastSibling();
}
