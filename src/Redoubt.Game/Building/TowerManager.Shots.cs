using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    // For each shot and hit-visual template, the copies the standing towers can have in play at
    // once. A build fills the template's pool up to it ahead of time (the pool takes those copies
    // only where it would have made one, so nothing plays differently), and the towers' firing
    // then never makes a copy mid-game.
    private readonly Dictionary<GameObject, int> copiesInPlay = new(ReferenceEqualityComparer.Instance);

    // The same for the attacks the shots carry and the on-hit effects creeps hold.
    private int attacksInPlay;
    private int effectsInPlay;

    // Figures of hits made as text ahead of time, at most: a designer's tower of a million damage
    // still loads, and its figures are made as they come.
    private const int MostHitTexts = 20_000;

    // Room above a tower's own numbers for what perks and support towers add.
    private const float HitAllowance = 1.5f;

    /// <summary>
    /// Makes the texts of the damage figures a tower can show on a hit, from 0 to its largest hit
    /// (critical, against the weakest armour, with room for what perks and support add), so a
    /// figure seen for the first time mid-game makes no string.
    /// </summary>
    private static void PrepareHitTexts(UnitTower tower)
    {
        DamageTable.Init();
        var weakest = 1f;
        var armors = DamageTable.armorTypeList;
        for (var a = 0; a < armors.Count; a++)
        {
            var mods = armors[a]?.modifiers;
            for (var m = 0; mods is not null && m < mods.Count; m++)
                weakest = Math.Max(weakest, mods[m]);
        }

        var largest = 0f;
        var stats = tower.statsList;
        for (var lvl = 0; lvl < stats.Count; lvl++)
            largest = Math.Max(largest, stats[lvl].damageMax * Math.Max(1f, stats[lvl].critMultiplier));

        var hit = largest * weakest * HitAllowance;
        if (float.IsFinite(hit) && hit > 0)
            NumberText.Prepare((int)Math.Min(MostHitTexts, MathF.Ceiling(hit)));
    }

    private void ReserveShots(UnitTower tower)
    {
        // A level without a pool manager makes one when the first copy is asked for; filling
        // ahead of time must not make it sooner.
        if (ObjectPoolManager.instance is not { IsAlive: true })
            return;
        ForgetShots(tower);
        if (tower.IsTurret() || tower.IsAOE() || tower.IsMine())
            PrepareHitTexts(tower);
        var counts = tower.copiesInPlay;
        tower.CountCopiesInPlay(counts);
        for (var i = 0; i < counts.Count; i++)
        {
            var (template, n) = counts[i];
            var total = copiesInPlay.GetValueOrDefault(template) + n;
            copiesInPlay[template] = total;
            ObjectPoolManager.Reserve(template, total);
        }

        attacksInPlay += tower.attacksInPlay;
        effectsInPlay += tower.effectsInPlay;
        AttackInfo.Stock(attacksInPlay);
        Effect.Stock(effectsInPlay);
        if (tower.attacksInPlay > 0)
            ShootSequence.Stock(tower, 1);
    }

    private void ForgetShots(UnitTower tower)
    {
        var counts = tower.copiesInPlay;
        for (var i = 0; i < counts.Count; i++)
        {
            var (template, n) = counts[i];
            var left = copiesInPlay.GetValueOrDefault(template) - n;
            if (left > 0)
                copiesInPlay[template] = left;
            else
                copiesInPlay.Remove(template);
        }

        counts.Clear();
        attacksInPlay -= tower.attacksInPlay;
        effectsInPlay -= tower.effectsInPlay;
        tower.attacksInPlay = tower.effectsInPlay = 0;
    }
}
