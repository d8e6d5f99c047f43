/*
 * Exercises the static event hub that the game raises its news through, and the world-scale helper
 * beside it. Most tests subscribe lambdas that append a line to a shared list, raise events, and
 * compare the whole list, so a missing, extra or misordered call fails alike. Because the events
 * are static, a subscription outlives the code that made it; the later tests cover the two ways it
 * ends, a component unsubscribing when disabled and a reset of all static state.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Core;

public sealed class VornelTests : IDisposable
{
    private readonly Harness h = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> calls = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Raising_every_event_with_no_subscribers_does_nothing()
    {
        var unit = new GameObject("u").AddComponent<Unit>();
        var tower = new GameObject("t").AddComponent<UnitTower>();
        var ability = new Ability();
        h.LogCapture.Clear(); // bare units warn about their missing stats; only the raises count here

        Vornel.PopupMessage("m");
        Vornel.TextOverlay("m", Vector3.One);
        Vornel.OnGameOver(true);
        Vornel.OnRscChanged(new List<int> { 1 });
        Vornel.OnLifeChanged(1);
        Vornel.OnAbilityRscChanged(1);
        Vornel.OnPerkRscChanged(1);
        Vornel.OnEnableSpawn();
        Vornel.OnNewWave(1);
        Vornel.OnSpawnCountDown();
        Vornel.OnNewUnit(unit);
        Vornel.OnTowerConstructing(tower);
        Vornel.OnNewBuildable(tower);
        Vornel.OnNewAbility(ability);
        Vornel.OnActivateAbility(ability);

        // Passes only if no raise logged anything; a raise that threw would fail the test before
        // this point.
        Assert.Empty(h.LogCapture.Lines);
    }

    [Fact]
    public void Each_raise_reaches_its_own_event_with_its_arguments()
    {
        var unit = new GameObject("u").AddComponent<Unit>();
        var tower = new GameObject("t").AddComponent<UnitTower>();
        var ability = new Ability();
        var rsc = new List<int> { 5, 6 };
        Vornel.onPopupMessageE += m => calls.Add("popup " + m);
        Vornel.onTextOverlayE += (m, p) => calls.Add($"overlay {m} {p.X}");
        Vornel.onGameOverE += won => calls.Add("over " + won);
        // Compares by reference, so a raise that handed over a copy with equal contents would
        // record "rsc copy" and fail.
        Vornel.onRscChangedE += list => calls.Add(ReferenceEquals(list, rsc) ? "rsc live" : "rsc copy");
        Vornel.onLifeChangedE += v => calls.Add("life " + v);
        Vornel.onAbilityRscChangedE += v => calls.Add("arsc " + v);
        Vornel.onPerkRscChangedE += v => calls.Add("prsc " + v);
        Vornel.onEnableSpawnE += () => calls.Add("enable");
        Vornel.onNewWaveE += w => calls.Add("wave " + w);
        Vornel.onSpawnCountDownE += () => calls.Add("countdown");
        Vornel.onNewUnitE += u => calls.Add(u == unit ? "unit" : "wrong unit");
        Vornel.onTowerConstructingE += t => calls.Add(t == tower ? "constructing" : "wrong tower");
        Vornel.onNewBuildableE += t => calls.Add(t == tower ? "buildable" : "wrong tower");
        Vornel.onNewAbilityE += a => calls.Add(a == ability ? "new ability" : "wrong ability");
        Vornel.onActivateAbilityE += a => calls.Add(a == ability ? "activate" : "wrong ability");

        // Raised in the order of the subscriptions above, with a different number for each integer
        // event, so two events wired to each other's handlers would show up as a wrong label or
        // value.
        Vornel.PopupMessage("x");
        Vornel.TextOverlay("y", new Vector3(2, 0, 0));
        Vornel.OnGameOver(false);
        Vornel.OnRscChanged(rsc);
        Vornel.OnLifeChanged(3);
        Vornel.OnAbilityRscChanged(4);
        Vornel.OnPerkRscChanged(7);
        Vornel.OnEnableSpawn();
        Vornel.OnNewWave(2);
        Vornel.OnSpawnCountDown();
        Vornel.OnNewUnit(unit);
        Vornel.OnTowerConstructing(tower);
        Vornel.OnNewBuildable(tower);
        Vornel.OnNewAbility(ability);
        Vornel.OnActivateAbility(ability);

        Assert.Equal(
            new[]
            {
                "popup x", "overlay y 2", "over False", "rsc live", "life 3", "arsc 4", "prsc 7", "enable", "wave 2",
                "countdown", "unit", "constructing", "buildable", "new ability", "activate",
            },
            calls);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_in_subscription_order()
    {
        // The handlers are kept in variables because removal needs an equal delegate; writing the
        // same lambda out again would not match.
        LifeChangedHandler a = v => calls.Add("a" + v);
        LifeChangedHandler b = v => calls.Add("b" + v);
        Vornel.onLifeChangedE += a;
        Vornel.onLifeChangedE += b;
        Vornel.onLifeChangedE += a;

        Vornel.OnLifeChanged(1);
        // Removing takes off the last matching entry, not the first and not both: a, b, a becomes
        // a, b. The second raise therefore records a2 before b2; dropping the first entry would
        // have given b2, a2.
        Vornel.onLifeChangedE -= a;
        Vornel.OnLifeChanged(2);

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2" }, calls);
    }

    [Fact]
    public void Removing_a_handler_that_is_not_there_does_nothing()
    {
        PopupMessageHandler kept = m => calls.Add(m);
        PopupMessageHandler never = m => calls.Add("never " + m);
        // Removal is tried twice, here while the event has no handlers at all and again below when
        // it holds a different one, which must survive.
        Vornel.onPopupMessageE -= never;
        Vornel.onPopupMessageE += kept;
        Vornel.onPopupMessageE -= never;

        Vornel.PopupMessage("hi");

        Assert.Equal(new[] { "hi" }, calls);
    }

    [Fact]
    public void Handlers_changed_during_a_raise_count_from_the_next_raise()
    {
        NewWaveHandler late = w => calls.Add("late" + w);
        NewWaveHandler second = w => calls.Add("second" + w);
        // Assigned null first so that the lambda below can name itself when it unsubscribes.
        NewWaveHandler first = null!;
        first = w =>
        {
            calls.Add("first" + w);
            // Changes the subscriptions only in wave 1, so the second raise shows the result of a
            // single change.
            if (w == 1)
            {
                Vornel.onNewWaveE -= second;
                Vornel.onNewWaveE += late;
                Vornel.onNewWaveE -= first;
            }
        };
        Vornel.onNewWaveE += first;
        Vornel.onNewWaveE += second;

        // A raise works through the handlers present when it began. Wave 1 still reaches second,
        // although first has just removed it, and does not reach late. By wave 2 only late is
        // left, giving first1, second1, late2.
        Vornel.OnNewWave(1);
        Vornel.OnNewWave(2);

        Assert.Equal(new[] { "first1", "second1", "late2" }, calls);
    }

    [Fact]
    public void A_listener_disabled_and_enabled_again_hears_each_event_once()
    {
        var listener = new GameObject("hud").AddComponent<LifeListener>();
        h.RunFrame();
        listener.Enabled = false;
        // Raised while the listener is disabled, so the 1 must not appear in what it heard.
        Vornel.OnLifeChanged(1);
        listener.Enabled = true;
        // A second off-and-on cycle, this time through the object instead of the component. If
        // either route subscribed again without unsubscribing, the 2 below would be heard more
        // than once.
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);

        Vornel.OnLifeChanged(2);

        Assert.Equal(new[] { 2 }, listener.Heard);
    }

    [Fact]
    public void World_scale_multiplies_every_ancestor_on_each_axis()
    {
        var root = new GameObject("root");
        root.Transform.LocalScale = new Vector3(3f);
        var parent = new GameObject("parent");
        parent.Transform.SetParent(root.Transform);
        // The local scale is set after the parent, so the value given here stands whatever
        // attaching did to the scale.
        parent.Transform.LocalScale = new Vector3(0.5f);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalScale = new Vector3(2f);

        // The child gives 3 × 0.5 × 2 = 3 and its parent 3 × 0.5 = 1.5. The helper is called once
        // with a game object and once with a transform.
        Assert.Equal(new Vector3(3f), Vornel.GetWorldScale(child));
        Assert.Equal(new Vector3(1.5f), Vornel.GetWorldScale(parent.Transform));
    }

    [Fact]
    public void World_scale_keeps_the_axes_apart()
    {
        var root = new GameObject("root");
        root.Transform.LocalScale = new Vector3(1f, 2f, 4f);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalScale = new Vector3(3f, 0.5f, -1f);

        // Axis by axis this is 1 × 3, 2 × 0.5 and 4 × -1, so a negative scale keeps its sign.
        Assert.Equal(new Vector3(3f, 1f, -4f), Vornel.GetWorldScale(child));
    }

    [Fact]
    public void Subscribers_are_dropped_between_runs()
    {
        Vornel.onLifeChangedE += v => calls.Add("stale");
        // Without this reset the handler above would still be attached and would write "stale" on
        // the next raise.
        StaticState.ResetAll();

        Vornel.OnLifeChanged(1);

        Assert.Empty(calls);
    }

    /// <summary>
    /// Subscribes and unsubscribes in matching enable and disable hooks, the pairing that keeps one
    /// live component at one subscription.
    /// </summary>
    private sealed class LifeListener : Component
    {
        public List<int> Heard { get; } = new();

        protected override void OnEnable() => Vornel.onLifeChangedE += OnLife;

        protected override void OnDisable() => Vornel.onLifeChangedE -= OnLife;

        private void OnLife(int life) => Heard.Add(life);
    }
}
