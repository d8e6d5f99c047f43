/*
 * Follows creeps from spawn to the end of their life, by kill or by arrival, and into the next
 * life after the pool hands the same object out again. Several tests limit a template's pool to a
 * single copy, spoil that copy's state, end its life, spawn again and first prove that it is the
 * same object, since otherwise a clean result would mean nothing. Others check what each ending
 * pays or costs, and the small rules by which sub-creeps take values from their parent.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

/// <summary>Scaling, bounty, arrival and what a pooled creep keeps from one life to the next.</summary>
public class CreepLifeTests
{
    /// <summary>
    /// More than any HP and shield used here. The amount also appears as floating text, which the
    /// bounty test filters out as "10000", so the two must be changed together.
    /// </summary>
    private static void Kill(UnitCreep c) => c.ApplyAttack(new AttackInfo(10_000));

    [Fact]
    public void A_reused_creep_scales_the_template_base_hp_not_its_last_scaled_hp()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 20));
        w.StartLevel();
        // With a single copy in the pool, the second spawn has to reuse the creep killed below.
        CreepWorld.SingleCopyPool(CreepWorld.Template("Walker"));
        var first = w.Spawn("Walker", main, hpMul: 2);
        Assert.Equal(40, first.hp);
        Assert.Equal(20, first.GetCachedHP());
        Kill(first);

        var again = w.Spawn("Walker", main, hpMul: 3);
        Assert.Same(first, again);
        // 20 × 3 = 60. Scaling the HP left from the first life would have given 40 × 3 = 120.
        Assert.Equal(60, again.hp);
        Assert.Equal(60, again.GetFullHP());
        Assert.Equal(20, again.GetCachedHP());
    }

    /// <summary>
    /// Builds a template with 40 HP and one renderer. The two material lists run parallel to the
    /// renderer list, so entry 0 of each belongs to renderer 0.
    /// </summary>
    private static GameObject ShelledTemplate(out Material normal, out Material shielded)
    {
        var t = GameObject.CreateAsset("Shelled");
        t.Layer = Vornel.GetLayerCreep();
        var c = t.AddComponent<UnitCreep>();
        c.statsList[0].hp = 40;
        var body = GameObject.CreateAsset("Body");
        body.Transform.SetParent(t.Transform);
        var ren = body.AddComponent<MeshRenderer>();
        normal = new Material(Color.Red);
        shielded = new Material(Color.Blue);
        ren.Material = normal;
        c.rendererList.Add(ren);
        c.matList.Add(normal);
        c.matListSH.Add(shielded);
        return t;
    }

    /// <summary>
    /// The second row works out as 40 / 4 × 2 = 20. The spawn also uses an HP factor of 1.5, which
    /// must not enter: a quarter of the scaled 60 would give 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(2f, 20f, true)]
    public void The_shield_is_a_quarter_of_the_base_hp_times_its_factor_and_shows_in_the_materials(float shMul, float expected, bool shieldedLook)
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 20));
        w.StartLevel();
        var template = ShelledTemplate(out _, out _).GetComponent<UnitCreep>()!;
        CreepWorld.SingleCopyPool(template);

        // The copy that comes back for this spawn has lived once with the other look.
        var prev = w.Spawn(template, main, hpMul: 1, shMul: shieldedLook ? 0 : 2);
        Kill(prev);
        var c = w.Spawn(template, main, hpMul: 1.5f, shMul: shMul);
        Assert.Same(prev, c);

        Assert.Equal(60, c.hp);
        Assert.Equal(expected, c.sh);
        // Regeneration is 5% of the shield, here 1. Without a shield these two stats are not
        // checked.
        if (expected > 0)
        {
            Assert.Equal(expected * 0.05f, c.statsList[0].shRegen, 4);
            Assert.Equal(0.25f, c.statsList[0].shStagger, 4);
        }

        var ren = c.rendererList[0]!;
        Assert.Same(shieldedLook ? c.matListSH[0] : c.matList[0], ren.Material);
    }

    [Fact]
    public void A_destroyed_creep_pays_its_bounty_once_and_is_reported_gone()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 20));
        w.StartLevel();
        var texts = new List<(string, Vector3)>();

        // The killing blow's own damage number floats up too; only the bounty texts count here.
        Vornel.onTextOverlayE += (m, p) =>
        {
            if (m != "10000")
                texts.Add((m, p));
        };
        var creep = w.Spawn("Walker", main);
        w.Seconds(1);
        // Read before the kill, as the text must appear one unit above the place where the creep
        // fell.
        var at = creep.GetPos();

        Kill(creep);
        Assert.Equal(105, w.Gold);
        Assert.Equal(2, w.Crystal);
        // Two resources are paid, 5 gold and 2 crystal, yet only the gold raises a text.
        Assert.Equal(new[] { ("5", at + Vector3.UnitY) }, texts);
        Assert.DoesNotContain<Unit>(creep, w.Spawns.activeUnitList);
        Assert.DoesNotContain(creep, main.creepOnPath);
        Assert.False(creep.GameObject.ActiveSelf);

        // Whatever else lands on it now pays nothing more.
        Kill(creep);
        // Calls the end-of-life method directly as well, so the guard against paying twice cannot
        // sit in the attack code alone.
        creep.Destroyed(true);
        w.Seconds(0.5f);
        Assert.Equal(105, w.Gold);
        Assert.Equal(2, w.Crystal);
        Assert.Single(texts);
    }

    /// <summary>
    /// The full bounty of a Walker is 5 gold and 2 crystal. Arrival pays 1 and 2 at difficulty 0, 2
    /// and 2 at difficulty 1, and nothing at difficulty 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 0, 0)]
    public void An_arriving_creep_pays_part_of_its_bounty_on_normal_and_hard_and_nothing_on_hell(int difficulty, int gold, int crystal)
    {
        using var w = new CreepWorld();
        GameControl.difficulty = difficulty;
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 2));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);
        w.RunUntil(() => !CreepWorld.InPlay(creep), 5);
        Assert.Equal(100 + gold, w.Gold);
        Assert.Equal(crystal, w.Crystal);
        // Arrival costs 2 of the 15 lives whatever the difficulty; only the pay varies.
        Assert.Equal(13, GameControl.GetLife());
    }

    [Fact]
    public void A_creep_that_arrived_slowed_and_turned_about_comes_back_from_the_pool_fresh()
    {
        using var w = new CreepWorld();
        var first = Path("First", Point("A", 0, 0), Point("B", 0, 1));
        var other = Path("Other", Point("C", 10, 0), Point("D", 10, 9));
        w.StartLevel();
        CreepWorld.SingleCopyPool(CreepWorld.Template("Walker"));
        var creep = w.Spawn("Walker", first, shMul: 1);
        // Lasts far longer than the walk, so the creep reaches the end with the effect still on
        // it, as the check before the second spawn confirms.
        var slow = new Effect { duration = 100, stackable = true };
        slow.SetAsMultiplier(true);
        slow.duration = 100;
        slow.stats.speed = 0.5f;
        creep.ApplyEffect(slow);
        creep.sh = 0.5f;
        creep.hp = 3;
        // Sends the creep off its normal route through another point, which fills in path state
        // that the next life must not inherit.
        creep.SetAlternatePath(new List<Vector3> { new(5, 0, 5) });
        w.RunUntil(() => !CreepWorld.InPlay(creep), 5);
        Assert.NotEmpty(creep.allEffectList);

        var again = w.Spawn("Walker", other, shMul: 1);
        Assert.Same(creep, again);
        Assert.Empty(again.allEffectList);
        // A slow left over from the first life would show here as 1 instead of 2.
        Assert.Equal(2, again.GetSpeed());
        Assert.Equal(20, again.hp);
        // The shield is full again at 20 / 4 × 1 = 5, not the 0.5 it was left with.
        Assert.Equal(5, again.sh);
        Assert.False(again.reverse);
        Assert.Empty(again.prevPathList);
        Assert.Empty(again.altPath);
        Assert.Equal(new[] { new Vector3(10, 0, 0) }, again.subPath);
        Assert.Equal((0, 0), (again.wpIdx, again.subWpIdx));
        Assert.Same(other, again.path);
        Assert.Contains(again, other.creepOnPath);
        Assert.DoesNotContain(again, first.creepOnPath);
        Assert.Equal(new Vector3(10, 0, 0), again.GetPos());

        // Nine units at speed 2 take 4.5 s, and the margin leaves room for whole frames. This
        // confirms by movement what the fields above claim: a leftover slow would double the time.
        var took = w.RunUntil(() => !CreepWorld.InPlay(again), 10);
        Assert.InRange(took, 4.5f, 4.7f);
    }

    [Fact]
    public void A_creep_destroyed_while_walking_back_on_an_earlier_path_starts_its_next_life_forward()
    {
        using var w = new CreepWorld();
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var n = Path("N", Point("N0", 0, 7), Point("N1", 0, 9));
        Link(s, n);
        w.StartLevel();
        CreepWorld.SingleCopyPool(CreepWorld.Template("Walker"));
        var creep = w.Spawn("Walker", s);
        // The creep must have crossed to the second path first, so that there is an earlier one
        // for the reversal to put it back on.
        w.RunUntil(() => creep.path == n, 10);
        creep.Reverse();
        Assert.Same(s, creep.path);
        Kill(creep);
        Assert.DoesNotContain(creep, s.creepOnPath);

        var again = w.Spawn("Walker", n);
        Assert.Same(creep, again);
        Assert.False(again.reverse);
        Assert.Empty(again.prevPathList);
        // Exactly one entry on the new path and none on the old: a stale registration would leave
        // the creep listed on both.
        Assert.Equal(new[] { again }, n.creepOnPath);
        Assert.Empty(s.creepOnPath);
    }

    /// <summary>
    /// The products are 1.5, 2.5 and 4.5, which round to 2, 2 and 4; rounding halves up would give
    /// 3 and 5 for the last two. A factor of -1 gives -1 and is not multiplied, which would have
    /// made -3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 2)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(1.5f, 3, 4)]
    [InlineData(-1f, 3, -1)]
    public void Sub_creep_experience_is_the_parents_share_rounded_half_to_even(float mulExp, int parentExp, int expected)
    {
        using var w = new CreepWorld();
        var parent = new GameObject("p").AddComponent<UnitCreep>();
        parent.expGainOnDestroyed = parentExp;
        var o = new SubUnitOverride { mulExp = mulExp };
        Assert.Equal(expected, o.GetExp(parent));
    }

    [Fact]
    public void Sub_creep_bounty_speed_and_hp_factors_follow_the_parent()
    {
        using var w = new CreepWorld();
        var parent = new GameObject("p").AddComponent<UnitCreep>();
        parent.rscGainOnDestroyed = new List<int> { 5, 3 };
        var own = new List<int> { 9 };
        // Half of 5 and of 3 is 2.5 and 1.5, and both round to 2. With a negative factor the
        // sub-creep's own list is returned, the same object and not a copy.
        Assert.Equal(new[] { 2, 2 }, new SubUnitOverride { mulRsc = 0.5f }.GetRsc(parent, own));
        Assert.Same(own, new SubUnitOverride { mulRsc = -1 }.GetRsc(parent, own));
        // A speed factor of zero counts as 1, so such a child is not left standing still.
        Assert.Equal(1, new SubUnitOverride { mulSpd = 0 }.GetSpd());
        Assert.Equal(0.7f, new SubUnitOverride { mulSpd = 0.7f }.GetSpd());

        parent.statsList[0].hp = 10;
        parent.SetHP(3);
        parent.SetSH(2);
        // An override left at its defaults passes on the 3 and the 2 set on the parent, not its
        // base HP of 10.
        Assert.Equal(3, parent.sodOverride.GetHP(parent), 4);
        Assert.Equal(2, parent.sodOverride.GetSH(parent), 4);
    }

    /// <summary>
    /// Runs the same checks for both endings: with true the creep walks one unit at speed 4 and
    /// arrives, with false it stands still and is killed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_creep_playing_its_last_animation_is_out_of_play_until_the_pool_takes_it_back(bool arrives)
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 1));
        w.StartLevel();
        var t = GameObject.CreateAsset("Actor");
        t.Layer = Vornel.GetLayerCreep();
        t.AddComponent<Animator>();
        var c = t.AddComponent<UnitCreep>();
        c.animatorT = t.Transform;
        c.clipDestroyed = new AnimationClip("Collapse", 0.6f);
        c.clipDestination = new AnimationClip("Vanish", 0.6f);
        c.rscGainOnDestroyed = new List<int> { 4, 0 };
        c.statsList[0].speed = arrives ? 4 : 0;

        var creep = w.Spawn(c, main);
        if (arrives)
            w.RunUntil(() => creep.IsGone(), 2);
        else
            Kill(creep);
        // Taken after the ending has paid or cost its share, so anything later shows as a
        // difference.
        var paid = w.Gold;
        var life = GameControl.GetLife();
        Assert.DoesNotContain<Unit>(creep, w.Spawns.activeUnitList);

        // Still shown, but nothing it is hit with now pays, costs or reports anything again.
        w.Seconds(0.5f);
        Assert.True(creep.GameObject.ActiveSelf);
        Kill(creep);
        creep.Destroyed(true);
        Assert.Equal(paid, w.Gold);
        Assert.Equal(life, GameControl.GetLife());
        // Zero, not below: the repeated endings must not take the creep out of its wave a second
        // time.
        Assert.Equal(0, w.Spawns.waveList[0].activeUnitCount);

        // Another 0.3 s makes up to 0.8 s in all, enough for the clip to end and the object to be
        // back in its pool.
        w.RunUntil(() => !creep.GameObject.ActiveSelf, 0.3f);
        Assert.Contains(creep.GameObject, ObjectPoolManager.GetPool(t)!.inactiveList);
    }
}
