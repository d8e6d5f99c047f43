using Redoubt.Engine;

namespace Redoubt.Game.UI;

/// <summary>One button per player ability, with its cooldown bar, use count and a clear-selection button.</summary>
public partial class UIAbilityButton : UIScreen
{
    public static UIAbilityButton? instance;

    static UIAbilityButton()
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

    /// <summary>Cancels an ability waiting for its target and any touch-mode choice (the secondary button).</summary>
    public static void ClearSelect() => UIControl.ClearSelectedAbility();
}
