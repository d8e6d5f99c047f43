using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI;

public partial class UIHUD
{
    private void SetUpAbilityRsc(ref GameObject? lastSpace)
    {
        if (UIControl.IsGameScene() && AbilityManager.IsEnabled() && !AbilityManager.UseRscManagerForCost())
        {
            if (imgAbilityRsc is not null && AbilityDB.GetRscIcon() is { } icon)
                imgAbilityRsc.Sprite = icon;
            UpdateAbilityRscDisplay(0);

            // The energy fills a little at a time all game: its texts are made now, not as it fills.
            NumberText.PrepareRatios(AbilityManager.GetRscCap(), AbilityManager.GetRscCap());
            lastSpace = spaceObjAbility;
            return;
        }

        sliderAbilityRsc?.GameObject.SetActive(false);
        spaceObjAbility?.SetActive(false);
    }

    /// <summary>The energy label and bar; the value announced is ignored, the manager is asked.</summary>
    public void UpdateAbilityRscDisplay(int rsc)
    {
        if (lbAbilityRsc is not null)
            lbAbilityRsc.Value = NumberText.Ratio(AbilityManager.GetRsc(), AbilityManager.GetRscCap());
        if (sliderAbilityRsc is not null)
            sliderAbilityRsc.Value = AbilityManager.GetRscRatio();
    }
}
