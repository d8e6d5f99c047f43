using Redoubt.Engine;

namespace Redoubt.Game.UI;

public partial class UIHUD
{
    private void SetUpAbilityRsc(ref GameObject? lastSpace)
    {
        sliderAbilityRsc?.GameObject.SetActive(false);
        spaceObjAbility?.SetActive(false);
    }

    /// <summary>The energy label and bar; the value announced is ignored, the manager is asked.</summary>
    public void UpdateAbilityRscDisplay(int rsc)
    {
    }
}
