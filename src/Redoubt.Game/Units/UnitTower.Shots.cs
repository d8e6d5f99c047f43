using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    // How long a projectile is taken to fly, as a share of its range over its speed: the target
    // walks on while the shot homes in on it.
    private const float FlightAllowance = 1.5f;

    // A tower's copies of one template, at most, however fast its numbers say it fires.
    private const int MostCopiesInPlay = 32;

    /// <summary>What this tower added to the tower manager's count of copies in play, to take off again when it goes.</summary>
    internal readonly List<(GameObject Template, int Count)> copiesInPlay = new();

    /// <summary>Of those, the attacks under way at once (each carried by a shot) and the copies of its on-hit effect that creeps can hold at once.</summary>
    internal int attacksInPlay;

    internal int effectsInPlay;

    /// <summary>
    /// The copies of its shot, and of the visuals where shots land, that this tower can have in
    /// play at once at its fastest level: one per shoot point for every attack made while one
    /// shot flies (a beam shines, a spark burns). Added to <paramref name="into"/>; nothing for a
    /// tower that fires no shot. Also sets <see cref="attacksInPlay"/> and <see cref="effectsInPlay"/>.
    /// </summary>
    internal void CountCopiesInPlay(List<(GameObject Template, int Count)> into)
    {
        attacksInPlay = effectsInPlay = 0;
        if (!IsTurret() || shootObject is not { IsAlive: true } template || template.GetComponent<ShootObject>() is not { } shot)
            return;

        var cooldown = float.MaxValue;
        var range = 0f;
        var modRange = GetModAttackRange();
        var mulRange = GetMulAttackRange();
        for (var lvl = 0; lvl < statsList.Count; lvl++)
        {
            cooldown = Math.Min(cooldown, GetCooldown(lvl));
            range = Math.Max(range, (statsList[lvl].attackRange + modRange) * mulRange);
        }

        // A tower fires at most once a step, whatever its cooldown says.
        cooldown = Math.Max(cooldown, GameTime.FixedStep);
        var points = Math.Max(1, shootPoint.Count);
        var lasts = shot.type switch
        {
            ShootObject._Type.Beam => shot.beamDuration,
            ShootObject._Type.Effect => shot.effectDuration,
            _ => shot.speed > 0 ? range / shot.speed * FlightAllowance : 0f,
        };

        Add(into, template, InPlay(lasts, cooldown, points));

        // Only the last shot of an attack carries it; a creep keeps one effect of this tower for
        // the effect's duration, taken again by every attack made meanwhile.
        attacksInPlay = InPlay(lasts, cooldown, 1);
        var effectLasts = LongestEffectOnHit();
        if (effectLasts > 0)
            effectsInPlay = attacksInPlay + InPlay(effectLasts, cooldown, 1);
        Add(into, shot.effectShoot, cooldown, points);
        Add(into, shot.effectHit, cooldown, points);
        Add(into, effectHit, cooldown, points);
    }

    // Seconds the longest of its levels' on-hit effects lasts (a perk's in their place); 0 with none.
    private float LongestEffectOnHit()
    {
        var perk = PerkManager.GetUnitOverrideOnHitEff(prefabID, -1);
        var longest = 0f;
        for (var lvl = 0; lvl < statsList.Count; lvl++)
        {
            var id = perk >= 0 ? perk : statsList[lvl].effectOnHitID;
            if (id >= 0 && EffectDB.GetPrefab(id) is { } eff)
                longest = Math.Max(longest, eff.duration);
        }

        return longest;
    }

    private static void Add(List<(GameObject Template, int Count)> into, VisualObject visual, float cooldown, int points)
    {
        if (visual.obj is { IsAlive: true } obj && visual.autoDestroy)
            Add(into, obj, InPlay(visual.duration, cooldown, points));
    }

    private static void Add(List<(GameObject Template, int Count)> into, GameObject template, int count)
    {
        for (var i = 0; i < into.Count; i++)
        {
            if (ReferenceEquals(into[i].Template, template))
            {
                into[i] = (template, into[i].Count + count);
                return;
            }
        }

        into.Add((template, count));
    }

    // Attacks every cooldown, each copy lasting as long as given: those of the attacks made
    // while the first one lasts, and the first one's own.
    private static int InPlay(float lasts, float cooldown, int points)
    {
        var attacks = lasts > 0 && float.IsFinite(lasts) ? Math.Min((int)(lasts / cooldown), MostCopiesInPlay) + 1 : 1;
        return Math.Min(attacks * points, MostCopiesInPlay);
    }
}
