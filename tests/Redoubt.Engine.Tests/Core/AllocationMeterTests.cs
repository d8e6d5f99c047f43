/*
 * Pins how AllocationMeter.Measure reports allocation that recurs in each window against
 * allocation that happens once.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

public sealed class AllocationMeterTests
{
    /// <summary>
    /// Storing each array in a static field makes it escape, so the JIT cannot optimise the
    /// allocation away.
    /// </summary>
    private static object? sink;

    [Fact]
    public void Work_that_allocates_every_time_shows_in_every_window()
    {
        var meter = AllocationMeter.Measure(() => sink = new byte[100], tries: 3);
        Assert.Equal(3, meter.Measured);
        Assert.True(meter.Least >= 100, meter.ToString());
    }

    [Fact]
    public void A_one_off_allocation_is_told_apart_from_a_steady_state_and_still_reported()
    {
        var first = true;
        var meter = AllocationMeter.Measure(() =>
        {
            if (first)
                sink = new byte[1000];
            first = false;
        });
        // The first window holds the array and the second holds nothing; that zero becomes Least.
        Assert.Equal(2, meter.Measured);
        Assert.Equal(0, meter.Least);
        Assert.True(meter[0] >= 1000);
        Assert.Contains(" B, 0 B in 2 window(s)", meter.ToString());
    }
}
