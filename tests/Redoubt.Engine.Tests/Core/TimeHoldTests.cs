/*
 * Checks the shared hold on Time.TimeScale: holders are told apart by object, and the scale stays
 * at 0 until the last has released. The state is static, so each test makes its own Harness and
 * runs a frame before touching it.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

/// <summary>Pausing through one owner: held while anyone holds, the speed restored when the last lets go.</summary>
public class TimeHoldTests
{
    [Fact]
    public void Two_holders_keep_time_stopped_until_both_let_go_and_the_speed_comes_back()
    {
        using var h = new Harness();
        h.RunFrame();
        Time.TimeScale = 2f;
        object pause = new(), tutorial = new();
        TimeHold.Hold(pause);
        TimeHold.Hold(tutorial);
        // The same owner holds twice and releases twice below; through all of that the tutorial's
        // hold alone must be enough to keep the scale at 0.
        TimeHold.Hold(pause);
        Assert.Equal(0f, Time.TimeScale);
        TimeHold.Release(pause);
        Assert.Equal(0f, Time.TimeScale);
        TimeHold.Release(pause);
        Assert.Equal(0f, Time.TimeScale);
        TimeHold.Release(tutorial);
        Assert.Equal(2f, Time.TimeScale);
        Assert.False(TimeHold.IsHeld);
    }

    [Fact]
    public void A_speed_chosen_while_held_waits_for_the_release()
    {
        using var h = new Harness();
        h.RunFrame();
        var who = new object();
        TimeHold.Hold(who);
        TimeHold.SetScale(3f);
        Assert.Equal(0f, Time.TimeScale);
        // The chosen speed can be read here while the actual scale is still 0.
        Assert.Equal(3f, TimeHold.RunningScale);
        TimeHold.Release(who);
        Assert.Equal(3f, Time.TimeScale);
        TimeHold.SetScale(1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Releasing_without_holding_changes_nothing()
    {
        using var h = new Harness();
        h.RunFrame();
        Time.TimeScale = 2f;
        // An unmatched release must not count as the last one letting go, or it could overwrite
        // the 2 set directly on Time.
        TimeHold.Release(new object());
        Assert.Equal(2f, Time.TimeScale);
    }
}
