/*
 * Tests World.Renew, which moves an object made earlier to the end of the step order. Each Stepper
 * adds its object's name to the static Order list on a fixed step; Step clears that list, runs
 * frames until a step has been recorded and returns a copy. Both tests share Order, so they read
 * it only through Step.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

/// <summary>A copy made ahead of time and renewed takes its turn in the frame loop where a copy made at that moment would.</summary>
public sealed class RenewTests
{
    private sealed class Stepper : Component
    {
        public static readonly List<string> Order = new();
        public GameObject? ToWake;

        protected internal override void OnFixedStep()
        {
            Order.Add(GameObject.Name);
            if (ToWake is { } o)
            {
                // Cleared first, so the wake happens once and not on each later step.
                ToWake = null;
                o.World.Renew(o);
                o.SetActive(true);
            }
        }
    }

    private static GameObject Make(string name, bool active = true)
    {
        var o = new GameObject(name);
        o.AddComponent<Stepper>();
        if (!active)
            o.SetActive(false);
        return o;
    }

    private static List<string> Step(Harness h)
    {
        Stepper.Order.Clear();
        h.RunUntil(() => Stepper.Order.Count > 0);
        // A copy is returned, since the next call clears the shared list.
        return new List<string>(Stepper.Order);
    }

    [Fact]
    public void A_renewed_copy_steps_after_everything_made_before_it_as_a_new_copy_would()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var early = Make("early", active: false); // made ahead of time, parked
        var child = new GameObject("early child");
        child.AddComponent<Stepper>();
        // Only the parent is passed to Renew below, so the child has to move along with it.
        child.Transform.SetParent(early.Transform);
        Make("a");
        Make("b");
        Step(h);

        h.World.Renew(early);
        early.SetActive(true);
        Step(h); // its first step still to come, as a new copy's would be

        Assert.Equal(["a", "b", "early", "early child"], Step(h));
        // The world's object list must show the same new order; an object named "Harness" is
        // filtered out before the last four are taken.
        Assert.Equal(["a", "b", "early", "early child"], h.World.Objects.Select(o => o.Name).Where(n => n != "Harness").TakeLast(4));
    }

    [Fact]
    public void Renewing_during_a_step_skips_and_repeats_no_one_else()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var early = Make("early", active: false);
        Make("a");
        var waker = Make("waker");
        Make("c");
        Make("d");
        Step(h);

        waker.GetComponent<Stepper>()!.ToWake = early;
        // The renewed object does not join the step that woke it, and c and d still get their
        // turns after the waker.
        Assert.Equal(["a", "waker", "c", "d"], Step(h));
        Step(h);
        Assert.Equal(["a", "waker", "c", "d", "early"], Step(h));
    }
}
