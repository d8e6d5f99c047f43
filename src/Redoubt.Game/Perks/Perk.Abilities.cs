namespace Redoubt.Game.Perks;

// The ability kinds; they reach the ability manager.
public partial class Perk
{
    private void ApplyNewAbility()
    {
    }

    private void ApplyAbilityRscCap(bool mul)
    {
    }

    private void ApplyAbilityRscRegen(bool mul)
    {
    }
}
