using System.Collections;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// The routine of one attack, step for step what <see cref="Unit.Shoot"/> does (the attack
/// animation's delay, then one shot per shoot point, the spacing between them), written out
/// so that a unit can reuse it: a finished sequence goes back to its unit's spares.
/// </summary>
internal sealed class ShootSequence : IEnumerator
{
    private readonly Unit unit;
    private readonly WaitForSeconds delayWait = new(0f);
    private readonly WaitForSeconds spacingWait = new(0f);
    private AttackInfo? aInfo;
    private int index;
    private bool started;
    private bool spacingRead;
    private object? current;

    private ShootSequence(Unit unit)
    {
        this.unit = unit;
    }

    public object? Current => current;

    /// <summary>A sequence for <paramref name="attack"/> by <paramref name="owner"/>: a spare one when it has one.</summary>
    public static ShootSequence For(Unit owner, AttackInfo attack)
    {
        var spares = owner.shootSequences;
        var s = spares.Count > 0 ? spares.Pop() : new ShootSequence(owner);
        s.aInfo = attack;
        s.index = 0;
        s.started = false;
        s.spacingRead = false;
        s.current = null;
        return s;
    }

    /// <summary>Makes spare sequences for <paramref name="owner"/> until it holds <paramref name="count"/>.</summary>
    public static void Stock(Unit owner, int count)
    {
        while (owner.shootSequences.Count < count)
            owner.shootSequences.Push(new ShootSequence(owner));
    }

    public bool MoveNext()
    {
        var a = aInfo!;
        if (!started)
        {
            started = true;
            var delay = unit.AnimPlayAttack();
            if (delay > 0)
            {
                delayWait.Seconds = delay;
                current = delayWait;
                return true;
            }
        }

        var points = unit.shootPoint;
        if (index < points.Count)
        {
            var i = index;
            var last = i == points.Count - 1;
            var sp = points[i];
            unit.LaunchShotFor(sp is not null && !sp.GameObject.IsDestroyed ? sp : unit.Transform, last ? a : null, a.tgtUnit);
            if (!last)
            {
                // The spacing is read at the first gap and holds for the rest of this attack.
                if (!spacingRead)
                {
                    spacingWait.Seconds = unit.shootPointSpacing;
                    spacingRead = true;
                }

                index = i + 1;
                current = spacingWait;
                return true;
            }
        }

        // Done: nothing holds the sequence any more.
        aInfo = null;
        current = null;
        unit.shootSequences.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
