using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    // For each shot and hit-visual template, the copies the standing towers can have in play at
    // once. A build fills the template's pool up to it ahead of time (the pool takes those copies
    // only where it would have made one, so nothing plays differently), and the towers' firing
    // then never makes a copy mid-game.
    private readonly Dictionary<GameObject, int> copiesInPlay = new(ReferenceEqualityComparer.Instance);

    private void ReserveShots(UnitTower tower)
    {
        // A level without a pool manager makes one when the first copy is asked for; filling
        // ahead of time must not make it sooner.
        if (ObjectPoolManager.instance is not { IsAlive: true })
            return;
        ForgetShots(tower);
        var counts = tower.copiesInPlay;
        tower.CountCopiesInPlay(counts);
        for (var i = 0; i < counts.Count; i++)
        {
            var (template, n) = counts[i];
            var total = copiesInPlay.GetValueOrDefault(template) + n;
            copiesInPlay[template] = total;
            ObjectPoolManager.Reserve(template, total);
        }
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
    }
}
