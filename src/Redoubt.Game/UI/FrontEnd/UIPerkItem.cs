using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// One button of the perk tree: the perk it stands for (by its place in the perk manager's
/// list), and the connector lines to its prerequisites — a dim base line always, a lit line
/// on top once the perk is bought.
/// </summary>
public class UIPerkItem : UIButton
{
    /// <summary>Index of the perk in the perk manager's list (−1: none).</summary>
    public int linkedPerkIdx = -1;

    /// <summary>With a designer-placed tree, the id of the perk this button stands for.</summary>
    public int linkedPerkPID = -1;

    /// <summary>The lit connector (the child "Connector", or a line in the tree's connector layer, drawn behind every button).</summary>
    public GameObject? connector;

    /// <summary>The dim connector under it ("ConnectorBase").</summary>
    public GameObject? connectorB;

    public UIPerkItem()
    {
    }

    public UIPerkItem(GameObject? obj)
        : base(obj)
    {
    }

    /// <summary>A copy of <paramref name="srcObj"/> beside it, as a new perk button.</summary>
    public static new UIPerkItem Clone(GameObject srcObj, string lbl = "", Vector3 offset = default) => new(UI.Clone(srcObj, lbl, offset));

    public override void Init()
    {
        base.Init();
        if (rootT is null)
            return;
        for (var i = 0; i < rootT.ChildCount; i++)
        {
            var child = rootT.GetChild(i).GameObject;
            if (child.Name == "ConnectorBase")
                connectorB = child;
            else if (child.Name == "Connector")
                connector = child;
        }
    }
}
