/*
 * Chooses one of six shape sets for an ability's icon from its target rules and on-hit effect, and
 * adds it to the host object. Draw places a round base, has FindEffect look the effect up, then
 * takes the first branch that matches, so the order of the tests decides how an ability that fits
 * several of them looks. The class keeps no state between calls.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.UI;

/// <summary>
/// Draws an ability's icon out of simple shapes by what it does: a crosshair for a strike, a
/// snowflake for a slow, a burst for a stun, a green cross for repairs, an arrow for a boost,
/// bolts for a storm that needs no target.
/// </summary>
public static class UIAbilityIcon
{

    public static void Draw(GameObject host, Ability ability)
    {
        UITowerIcon.Shape(host, "IconBase", 0.5f, 0.5f, 0.9f, 0.9f, new Color(0.06f, 0.09f, 0.16f, 0.95f), round: true);
        var effect = FindEffect(ability.GetStats().effectOnHitID);
        // Tested first: an ability that needs no target gets the storm whatever its effect is.
        if (!ability.requireTargetSelection)
        {
            var bolt = new Color(1f, 0.86f, 0.3f);
            UITowerIcon.Shape(host, "IconBolt1", 0.3f, 0.45f, 0.08f, 0.4f, bolt);
            UITowerIcon.Shape(host, "IconBolt2", 0.5f, 0.55f, 0.08f, 0.4f, bolt);
            UITowerIcon.Shape(host, "IconBolt3", 0.7f, 0.45f, 0.08f, 0.4f, bolt);
            UITowerIcon.Shape(host, "IconCloud", 0.5f, 0.25f, 0.6f, 0.16f, new Color(0.7f, 0.75f, 0.85f), radius: 6f);
        }
        else if (ability.MustTargetFriendly() && effect is not null && !effect.IsMultiplier())
        {
            UITowerIcon.Shape(host, "IconCrossV", 0.5f, 0.5f, 0.16f, 0.56f, UIPalette.Good);
            UITowerIcon.Shape(host, "IconCrossH", 0.5f, 0.5f, 0.56f, 0.16f, UIPalette.Good);
        }
        else if (ability.MustTargetFriendly())
        {
            // Reached by a friendly-target ability whose effect is a multiplier, or for which no
            // effect was found.
            var c = new Color(1f, 0.6f, 0.2f);
            UITowerIcon.Shape(host, "IconShaft", 0.5f, 0.6f, 0.14f, 0.4f, c);
            UITowerIcon.Shape(host, "IconHead1", 0.5f, 0.36f, 0.44f, 0.1f, c);
            UITowerIcon.Shape(host, "IconHead2", 0.5f, 0.28f, 0.24f, 0.08f, c);
        }
        else if (effect is { stun: true })
        {
            // Has to come before the snowflake branch, which accepts any effect and would take a
            // stun as well.
            var c = new Color(1f, 0.9f, 0.35f);
            UITowerIcon.Shape(host, "IconBurstV", 0.5f, 0.5f, 0.12f, 0.62f, c);
            UITowerIcon.Shape(host, "IconBurstH", 0.5f, 0.5f, 0.62f, 0.12f, c);
            UITowerIcon.Shape(host, "IconCore", 0.5f, 0.5f, 0.3f, 0.3f, Color.White, round: true);
        }
        else if (effect is not null)
        {
            var c = new Color(0.55f, 0.85f, 1f);
            UITowerIcon.Shape(host, "IconFlakeV", 0.5f, 0.5f, 0.08f, 0.66f, c);
            UITowerIcon.Shape(host, "IconFlakeH", 0.5f, 0.5f, 0.66f, 0.08f, c);
            UITowerIcon.Shape(host, "IconFlakeA", 0.3f, 0.3f, 0.12f, 0.12f, c, radius: 2f);
            UITowerIcon.Shape(host, "IconFlakeB", 0.7f, 0.3f, 0.12f, 0.12f, c, radius: 2f);
            UITowerIcon.Shape(host, "IconFlakeC", 0.3f, 0.7f, 0.12f, 0.12f, c, radius: 2f);
            UITowerIcon.Shape(host, "IconFlakeD", 0.7f, 0.7f, 0.12f, 0.12f, c, radius: 2f);
        }
        else
        {
            // Left for an ability with a non-friendly target and no effect found; an effect ID of
            // -1, for instance, ends here.
            UITowerIcon.Shape(host, "IconRing", 0.5f, 0.5f, 0.62f, 0.62f, UIPalette.Error, round: true, outline: 3f);
            UITowerIcon.Shape(host, "IconLineV", 0.5f, 0.5f, 0.06f, 0.8f, UIPalette.Error);
            UITowerIcon.Shape(host, "IconLineH", 0.5f, 0.5f, 0.8f, 0.06f, UIPalette.Error);
            UITowerIcon.Shape(host, "IconDot", 0.5f, 0.5f, 0.16f, 0.16f, Color.White, round: true);
        }
    }

    /// <summary>
    /// Searches the effect list from the start and returns the first entry with that prefabID. A
    /// negative ID and an ID missing from the list both give null, which Draw treats as having no
    /// effect.
    /// </summary>
    private static Units.Effect? FindEffect(int id)
    {
        if (id < 0)
            return null;
        var list = EffectDB.GetList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].prefabID == id)
                return list[i];
        }

        return null;
    }
}
