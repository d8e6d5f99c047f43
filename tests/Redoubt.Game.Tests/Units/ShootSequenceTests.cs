/*
 * Plays the same attacks through two routes, Unit.Shoot as a coroutine and the reusable
 * ShootSequence, and compares what is fired and when. RecordingUnit overrides LaunchShot, so a
 * shot becomes a line of text with game time, shoot point index, kind and target instead of a
 * projectile. Play builds a fresh world for each route and returns those lines, which must match
 * in order and content. The last test checks that a finished sequence object is handed out again.
 */
using System.Collections;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

/// <summary>The reusable attack routine against the iterator it stands in for: the same shots at the same moments.</summary>
public class ShootSequenceTests
{
    private sealed class RecordingUnit : Unit
    {
        /// <summary>
        /// Read by the constructor, so it must be set before AddComponent creates the unit; a later
        /// change has no effect on that unit.
        /// </summary>
        public static Animator? Pending;

        public RecordingUnit()
        {
            animator = Pending;
        }

        public List<string> Shots { get; } = new();

        protected override void LaunchShot(Transform shootPointT, AttackInfo? aInfo, Unit? tgtUnit)
        {
            // Two decimals and the invariant culture make moments comparable as text on machines
            // with any locale.
            var t = Time.GameSeconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            Shots.Add($"{t} point {shootPoint.IndexOf(shootPointT)} {(aInfo is null ? "show" : "attack")} at {tgtUnit?.Name}");
        }
    }

    private static List<string> Play(float attackDelay, int points, float spacing, bool reusable, int attacks)
    {
        using var w = new UnitWorld();
        var obj = new GameObject("shooter");
        RecordingUnit.Pending = attackDelay > 0 ? obj.AddComponent<Animator>() : null;
        var u = obj.AddComponent<RecordingUnit>();
        u.animationAttackDelay = attackDelay;
        u.shootPointSpacing = spacing;
        u.shootPoint.Clear();
        for (var i = 0; i < points; i++)
        {
            var p = new GameObject("point" + i);
            p.Transform.SetParent(obj.Transform);
            u.shootPoint.Add(p.Transform);
        }

        var target = new GameObject("target").AddComponent<RecordingUnit>();
        for (var a = 0; a < attacks; a++)
        {
            var info = new AttackInfo(u, target, false);
            if (reusable)
                u.RunRoutine(ShootSequence.For(u, info));
            else
                u.StartRoutine(u.Shoot(info));
            // Each attack gets 40 frames to fire all its points before the next one starts.
            w.Harness.RunFrames(40);
        }

        return u.Shots;
    }

    [Theory]
    [InlineData(0f, 1, 0.2f)]
    [InlineData(0f, 3, 0.3f)]
    [InlineData(0.25f, 1, 0.2f)]
    [InlineData(0.25f, 4, 0.1f)]
    public void Fires_the_same_shots_at_the_same_moments_as_the_iterator(float attackDelay, int points, float spacing)
    {
        var expected = Play(attackDelay, points, spacing, reusable: false, attacks: 3);
        var actual = Play(attackDelay, points, spacing, reusable: true, attacks: 3);

        // Without this count, two lists that were both empty or cut short in the same way would
        // still compare equal.
        Assert.Equal(3 * points, expected.Count);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_finished_sequence_is_taken_again_for_the_next_attack()
    {
        using var w = new UnitWorld();
        var u = new GameObject("shooter").AddComponent<RecordingUnit>();
        var target = new GameObject("target").AddComponent<RecordingUnit>();
        IEnumerator first = ShootSequence.For(u, new AttackInfo(u, target, false));
        u.RunRoutine(first);
        // The sequence has to run to its end first, as only a finished one may be handed out
        // again.
        w.Harness.RunFrames(2);
        Assert.Same(first, ShootSequence.For(u, new AttackInfo(u, target, false)));
    }
}
