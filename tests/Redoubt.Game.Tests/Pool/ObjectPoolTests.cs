/*
 * Pins down how ObjectPoolManager hands out, parks, pre-fills and forgets copies of a template. A
 * test opens its own Harness and sets up the manager, mostly through Init, before using the pool,
 * because manager and pools are reached through static members. Spawn moves a copy to a pool's
 * activeList, and Unspawn switches it off, puts it under the manager's transform and appends it to
 * inactiveList. Copies made by Reserve are counted apart in ReservedCount until they are needed.
 * TakeAndGive runs one fixed pattern, so that pools with and without a reserve can be compared
 * move by move.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Pool;

public class ObjectPoolTests
{
    /// <summary>
    /// Makes a template rather than a scene object; the pool tells its pools apart by this object,
    /// so a test keeps one and passes it throughout.
    /// </summary>
    private static GameObject Template(string name = "Spark") => GameObject.CreateAsset(name);

    /// <summary>
    /// Parked means switched off and held under the manager's own transform.
    /// </summary>
    private static void AssertParked(GameObject copy)
    {
        Assert.False(copy.ActiveSelf);
        Assert.Same(ObjectPoolManager.GetOPMTransform(), copy.Transform.Parent);
    }

    // Takes and gives back copies in a fixed pattern; notes which copy (by the order each was
    // first seen) came out, the pool's lists after each move, and how many objects were made.
    [Fact]
    public void Handing_out_a_copy_made_ahead_of_time_for_the_first_time_allocates_nothing()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        ObjectPoolManager.Reserve(t, 8);
        // The capacity matches the reserve, so adding to the list inside the measured step does
        // not grow its array and count as an allocation of the pool.
        var taken = new List<GameObject>(8);

        // The pool's own set-up first, until nothing is parked; then each window takes one
        // from those made ahead, which no one has had yet.
        var pool = ObjectPoolManager.GetPool(t)!;
        // The first hand-out also leaves a spare in inactiveList. Taking until that list is empty
        // makes the measured hand-outs draw on the reserve.
        do
            taken.Add(ObjectPoolManager.Spawn(t, Vector3.Zero, Quaternion.Identity)!);
        while (pool.inactiveList.Count > 0);
        var ahead = pool.ReservedCount;
        var meter = AllocationMeter.Measure(() => taken.Add(ObjectPoolManager.Spawn(t, Vector3.Zero, Quaternion.Identity)!));

        // Every measured hand-out must have used up exactly one reserved copy.
        Assert.Equal(ahead - meter.Measured, pool.ReservedCount);
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.All(taken, c => Assert.True(c.ActiveSelf));
        // The smallest window is judged, so one that picked up some unrelated allocation does not
        // fail the test.
        Assert.True(meter.Least == 0, meter.ToString());
    }

    /// <summary>
    /// Plays the pattern in a world of its own and returns the log of moves plus the number of
    /// objects made during it. Copies are named by first appearance, not by reference, so logs from
    /// two separate worlds can be compared.
    /// </summary>
    private static (List<string> Moves, int Made) TakeAndGive(int reserved)
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        ObjectPoolManager.Reserve(t, reserved);
        // Counted after Reserve, so copies made ahead do not show up in the result.
        var before = h.World.Objects.Count;
        var seen = new List<GameObject>();
        var live = new List<GameObject>();
        var moves = new List<string>();
        void Note(string what, GameObject c)
        {
            var pool = ObjectPoolManager.GetPool(t)!;
            // An entry reads as move, copy number, active/inactive: the first is "take 0 1/1",
            // since the first use makes two copies and parks one.
            moves.Add($"{what} {seen.IndexOf(c)} {pool.activeList.Count}/{pool.inactiveList.Count}");
        }

        void Take()
        {
            var c = ObjectPoolManager.Spawn(t, Vector3.Zero, Quaternion.Identity)!;
            if (!seen.Contains(c))
                seen.Add(c);
            live.Add(c);
            Note("take", c);
        }

        // The index is a place in the list of copies now in use, not the copy's number, and it
        // shifts after each removal.
        void Give(int i)
        {
            var c = live[i];
            live.RemoveAt(i);
            ObjectPoolManager.Unspawn(c);
            Note("give", c);
        }

        // Without a reserve, three takes bring out copies 0, 1 and 2. Copy 1 goes back and comes
        // out again, then 3 is made. Giving back place 0 twice returns copies 0 and 2, which come
        // out in that order before a fifth copy is made.
        Take();
        Take();
        Take();
        Give(1);
        Take();
        Take();
        Give(0);
        Give(0);
        Take();
        Take();
        Take();
        return (moves, h.World.Objects.Count - before);
    }

    /// <summary>
    /// The three sizes cover a reserve that is exhausted at once, one that is exhausted midway and
    /// one that outlasts the pattern.
    /// </summary>
    [Theory]
    [InlineData(2)]  // used up by the first hand-out, which makes two
    [InlineData(3)]  // used up part way: the rest are made on the spot
    [InlineData(10)] // enough for every copy the game will want
    public void A_pool_filled_ahead_of_time_hands_out_as_one_filled_on_the_spot_and_makes_nothing_while_it_lasts(int reserved)
    {
        var (plain, madePlain) = TakeAndGive(0);
        var (filled, madeAfter) = TakeAndGive(reserved);

        Assert.Equal(plain, filled);
        // The pattern needs five copies, so reserves of 2, 3 and 10 leave 3, 2 and 0 to be made.
        // Max keeps a reserve that is too large from giving a negative number.
        Assert.Equal(Math.Max(0, madePlain - reserved), madeAfter);
    }

    [Fact]
    public void A_first_use_makes_a_pool_of_two_the_second_reuses_the_spare_and_the_third_makes_a_new_copy()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();

        var a = ObjectPoolManager.Spawn(t, new Vector3(1, 2, 3), Quaternion.Identity)!;
        var pool = ObjectPoolManager.GetPool(t)!;
        // The ID is the pool's index in the manager's list, so the first template used gets 0.
        Assert.Equal(0, ObjectPoolManager.GetPoolID(t));
        Assert.Single(pool.activeList);
        Assert.Single(pool.inactiveList);
        var spare = pool.inactiveList[0];
        AssertParked(spare);
        Assert.True(a.ActiveInHierarchy);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        var rot = MathUtil.FromEuler(new Vector3(0, 90, 0));
        var b = ObjectPoolManager.Spawn(t, new Vector3(5, 0, 0), rot)!;
        // The parked spare has to be moved, turned, switched on and detached from the manager
        // before its user sees it.
        Assert.Same(spare, b);
        Assert.True(b.ActiveInHierarchy);
        Assert.Null(b.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.True(MathUtil.Angle(rot, b.Transform.Rotation) < 0.01f);

        // This overload takes no position. With no spare left, a single new copy is made and
        // nothing is parked beside it.
        var c = ObjectPoolManager.Spawn(t)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(3, pool.activeList.Count);
        Assert.Empty(pool.inactiveList);
    }

    [Fact]
    public void A_copy_given_back_twice_is_parked_once_and_handed_out_again_first()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        var a = ObjectPoolManager.Spawn(t, new Vector3(3, 0, 0), Quaternion.Identity)!;
        var pool = ObjectPoolManager.GetPool(t)!;
        var spare = pool.inactiveList[0];

        ObjectPoolManager.Unspawn(a);
        // The second give-back must change nothing: a duplicate in inactiveList would hand one
        // object to two users.
        ObjectPoolManager.Unspawn(a);
        Assert.Equal(new[] { spare, a }, pool.inactiveList);
        Assert.Empty(pool.activeList);
        AssertParked(a);
        // Parking keeps the world position, although the parent changes.
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);

        // Parked copies go out in the order they came back.
        Assert.Same(spare, ObjectPoolManager.Spawn(t));
        Assert.Same(a, ObjectPoolManager.Spawn(t));
    }

    [Fact]
    public void An_object_no_pool_made_is_destroyed_when_given_back()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var stray = new GameObject("Stray");
        ObjectPoolManager.Unspawn(stray);
        // The outcome is checked a frame later, when the destruction has been carried out.
        h.RunFrame();
        Assert.True(stray.IsDestroyed);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void A_copy_with_a_lifetime_or_a_delayed_give_back_is_parked_after_that_many_game_seconds(float seconds, bool byUnspawn)
    {
        using var h = new Harness(frameLength: 0.02f);
        ObjectPoolManager.Init();
        var t = Template();
        // Two ways to the same timer: a lifetime given at hand-out, or a delay given with the
        // give-back.
        var a = byUnspawn ? ObjectPoolManager.Spawn(t)! : ObjectPoolManager.Spawn(t, seconds)!;
        if (byUnspawn)
            ObjectPoolManager.Unspawn(a, seconds);

        // Stops 0.1 s short of the deadline. For 2 s that is 1.9, and the 0.12 s run after the
        // pause brings it to 2.02, one frame past the due time.
        h.RunGameSeconds(seconds - 0.1);
        Assert.True(a.ActiveSelf);

        // Game time: a paused game holds the give-back back.
        h.World.Time.TimeScale = 0;
        h.RunFrames(50);
        Assert.True(a.ActiveSelf);
        h.World.Time.TimeScale = 1;

        h.RunGameSeconds(0.12);
        AssertParked(a);
        Assert.Contains(a, ObjectPoolManager.GetPool(t)!.inactiveList);
    }

    [Fact]
    public void A_give_back_timer_from_an_earlier_use_leaves_the_next_user_alone()
    {
        using var h = new Harness(frameLength: 0.02f);
        ObjectPoolManager.Init();
        var t = Template();
        var a = ObjectPoolManager.Spawn(t)!;
        // Uses up the spare made with the first copy. Were it still parked, it would go out ahead
        // of the returned copy and the reuse below would not happen.
        ObjectPoolManager.Spawn(t);
        ObjectPoolManager.Unspawn(a, 1f);

        // Parked early by another path, then handed to a new user before the timer runs out.
        h.RunGameSeconds(0.5);
        ObjectPoolManager.Unspawn(a);
        var again = ObjectPoolManager.Spawn(t)!;
        Assert.Same(a, again);

        // Runs to 1.5 s, past the moment the old one-second timer was due, so a timer still tied
        // to the object would park it under its new user.
        h.RunGameSeconds(1);
        Assert.True(again.ActiveSelf);
        Assert.Contains(again, ObjectPoolManager.GetPool(t)!.activeList);
    }

    [Fact]
    public void A_missing_template_answers_nothing_with_a_warning_and_an_unknown_one_can_be_reported()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        // The casts choose between the GameObject and Transform overloads; both have to answer
        // null and log the same warning.
        Assert.Null(ObjectPoolManager.Spawn((GameObject?)null, Vector3.Zero, Quaternion.Identity));
        Assert.Null(ObjectPoolManager.Spawn((Transform?)null));

        // The same words twice: written once, the second counted as a repeat.
        Assert.Equal(1, h.LogCapture.Count(LogLevel.Warning));
        Assert.Equal(1, Log.HeldBackRepeats);
        Assert.True(h.LogCapture.Contains("NullReferenceException: obj unspecified"));

        // Reporting a template without a pool is a switch on the manager; the pool is created and
        // the copy handed out either way.
        ObjectPoolManager.instance!.showUninitiatedPoolWarning = true;
        ObjectPoolManager.Spawn(Template("Dust"));
        Assert.True(h.LogCapture.Contains("ObjectPoolManager: trying to spawn uninitiated object (Dust), creating new pool"));
    }

    /// <summary>
    /// A request above 1000 is not trimmed to the cap: 1001 makes no copies at all, though the pool
    /// itself is still created.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 0)]
    public void Pre_filling_makes_parked_copies_up_to_the_cap(int count, int expected)
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        // New returns the pool's index in poolList, which is how the pool is found on the next
        // line.
        var id = ObjectPoolManager.New(t, count);
        var pool = ObjectPoolManager.instance!.poolList[id];
        Assert.Same(t, pool.prefab);
        Assert.Equal(expected, pool.inactiveList.Count);
        Assert.Empty(pool.activeList);
        foreach (var copy in pool.inactiveList)
            AssertParked(copy);

        // Asking again for fewer, or for what is there, makes nothing more.
        ObjectPoolManager.New(t, expected / 2);
        Assert.Equal(expected, pool.GetTotalObjectCount());
    }

    [Fact]
    public void Copies_in_use_count_towards_a_pre_fill()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        ObjectPoolManager.Spawn(t);
        ObjectPoolManager.Spawn(t);
        ObjectPoolManager.Spawn(t);
        // Three copies are in use and none is spare, so reaching a total of four takes one new
        // copy.
        ObjectPoolManager.New(t, 4);
        var pool = ObjectPoolManager.GetPool(t)!;
        Assert.Equal(3, pool.activeList.Count);
        Assert.Single(pool.inactiveList);
    }

    [Fact]
    public void A_second_manager_is_ignored_with_a_log_line_and_the_first_keeps_serving()
    {
        using var h = new Harness();
        // Adding the component is enough to claim the static instance; the second one finds it
        // taken and logs its line.
        var first = new GameObject("Pools").AddComponent<ObjectPoolManager>();
        var second = new GameObject("Pools2").AddComponent<ObjectPoolManager>();
        Assert.Same(first, ObjectPoolManager.instance);
        Assert.True(h.LogCapture.Contains("Error, there are multiple instance of ObjectPoolManager in the scene"));

        ObjectPoolManager.Init();
        Assert.Same(first, ObjectPoolManager.instance);
        ObjectPoolManager.Spawn(Template());
        // The later Init must not switch over to the second manager either, so the new pool has to
        // land in the first.
        Assert.Empty(second.poolList);
        Assert.Single(first.poolList);
    }

    [Fact]
    public void Init_finds_the_scene_manager_or_makes_one_on_its_own_object()
    {
        using (var h = new Harness())
        {
            ObjectPoolManager.Init();
            Assert.Equal("ObjectPoolManager", ObjectPoolManager.instance!.Name);
            var made = ObjectPoolManager.instance;
            // A repeated Init keeps the manager it has, so callers may run it without losing
            // existing pools.
            ObjectPoolManager.Init();
            Assert.Same(made, ObjectPoolManager.instance);
        }

        using (var h = new Harness())
        {
            var scene = new GameObject("Pools").AddComponent<ObjectPoolManager>();
            // Clearing the static forces Init to search the scene, where it must adopt the
            // component it finds instead of making another.
            ObjectPoolManager.instance = null;
            ObjectPoolManager.Init();
            Assert.Same(scene, ObjectPoolManager.instance);
        }
    }

    [Fact]
    public void Clearing_destroys_every_copy_and_forgets_the_pools()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        // The first hand-out gives one copy in use and one parked, so clearing is checked on both
        // lists.
        var inUse = ObjectPoolManager.Spawn(t)!;
        var parked = ObjectPoolManager.GetPool(t)!.inactiveList[0];
        ObjectPoolManager.ClearAll();
        h.RunFrame();
        Assert.True(inUse.IsDestroyed);
        Assert.True(parked.IsDestroyed);
        // −1 is the answer for a template with no pool.
        Assert.Equal(-1, ObjectPoolManager.GetPoolID(t));
        Assert.Empty(ObjectPoolManager.instance!.poolList);
    }

    [Fact]
    public void A_parked_copy_destroyed_from_outside_is_not_handed_out()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        ObjectPoolManager.New(t, 2);
        var pool = ObjectPoolManager.GetPool(t)!;
        // The first parked copy is next in line to go out, so destroying it makes the following
        // Spawn meet a dead entry, which it must drop and pass over.
        var doomed = pool.inactiveList[0];
        GameObject.Destroy(doomed);
        h.RunFrame();

        var a = ObjectPoolManager.Spawn(t)!;
        Assert.NotSame(doomed, a);
        Assert.True(a.IsAlive);
        Assert.DoesNotContain(doomed, pool.inactiveList);
    }

    [Fact]
    public void Handing_out_and_giving_back_reuses_copies_without_allocating()
    {
        using var h = new Harness();
        ObjectPoolManager.Init();
        var t = Template();
        // Gives the copies a trail, so that a component which holds state between uses is part of
        // the measured cycle.
        t.AddComponent<TrailRenderer>();
        // One full cycle beforehand keeps the creation of the pool and its two copies out of the
        // measurement.
        var a = ObjectPoolManager.Spawn(t)!;
        ObjectPoolManager.Unspawn(a);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            ObjectPoolManager.Unspawn(ObjectPoolManager.Spawn(t, new Vector3(i, 0, 0), Quaternion.Identity));
        // An average over 100 cycles: the limit of 128 bytes allows just under 12,800 for the
        // whole loop.
        var perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;

        // The engine's activation walk copies the component list once per switch-on; that is all.
        Assert.True(perCycle < 128, $"{perCycle} bytes per hand-out and give-back");
        // Still the two copies from the first hand-out, so the hundred cycles made no new ones.
        Assert.Equal(2, ObjectPoolManager.GetPool(t)!.GetTotalObjectCount());
    }
}
