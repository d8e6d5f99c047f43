/*
 * Checks that a number slot returns the right text for an integer, returns the same string while
 * the value is unchanged, and switches to another string when it changes. The slot reuses its
 * strings, so the tests also check that the text handed out just before stays readable and that
 * two slots do not overwrite each other. The last two tests warm a slot up and then measure
 * climbing counters for zero allocation.
 */
using System.Globalization;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Core;

public sealed class NumberSlotTests
{
    [Theory]
    // Inside the shared range, across its upper and lower edges, through lengths and back.
    [InlineData(new[] { 5, 99_999, 100_000, 100_001, 100_002, 100_001, 999_999, 1_000_000, 250_000, 42 })]
    [InlineData(new[] { -999, -1000, -1001, -1002, -123_456, -1001, int.MinValue, int.MaxValue, 0 })]
    public void Each_value_reads_right_and_a_change_gives_a_new_reference(int[] values)
    {
        var slot = new NumberSlot();
        string? previous = null;
        var previousValue = 0;
        foreach (var v in values)
        {
            var s = slot.Of(v);
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), s);
            // On the first pass previous is null, so this check only starts to bite from the
            // second value on.
            Assert.NotSame(previous, s);

            // The label still holding the text before this one reads it unchanged.
            if (previous is not null)
                Assert.Equal(previousValue.ToString(CultureInfo.InvariantCulture), previous);

            // Asked again without a change: the very same text.
            Assert.Same(s, slot.Of(v));
            previous = s;
            previousValue = v;
        }
    }

    [Fact]
    public void Two_slots_never_share_their_written_texts()
    {
        var a = new NumberSlot();
        var b = new NumberSlot();
        var sa = a.Of(300_000);
        // Two changes in b, so that storage shared between the slots would have had two chances to
        // overwrite the text a handed out.
        b.Of(400_000);
        b.Of(500_000);
        Assert.Equal("300000", sa);
        Assert.Equal("300000", a.Of(300_000));
    }

    [Fact]
    public void A_counter_climbing_through_small_numbers_allocates_nothing()
    {
        // A resource counter that keeps rising: every value is one the game has not shown yet.
        var slot = new NumberSlot();
        // Warm-up with 0 to 99, so that one-time set-up costs fall outside the measurement.
        for (var i = 0; i < 100; i++)
            slot.Of(i);

        // Kept outside the lambda so that a repeated run goes on climbing: the first covers 100 to
        // 2099, the next starts at 2100.
        var next = 100;
        var wrong = 0;
        var window = () =>
        {
            // Eleven characters fit the longest int text, "-2147483648". The expected digits go on
            // the stack because a ToString here would itself allocate and spoil the reading.
            Span<char> expected = stackalloc char[11];
            for (var i = 0; i < 2000; i++, next++)
            {
                var s = slot.Of(next);
                next.TryFormat(expected, out var len, default, CultureInfo.InvariantCulture);
                if (!s.AsSpan().SequenceEqual(expected[..len]))
                    wrong++;
            }
        };
        var meter = AllocationMeter.Measure(window);
        Assert.Equal(0, wrong);
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void A_counter_past_the_shared_range_changing_every_time_allocates_nothing()
    {
        var slot = new NumberSlot();
        // Uses 250,000 to 250,009 up, so the window starting at 250,010 meets a new value at every
        // step.
        for (var i = 0; i < 10; i++)
            slot.Of(250_000 + i);

        var wrong = 0;
        var next = 250_010;
        void Window()
        {
            Span<char> expected = stackalloc char[11];
            for (var i = 0; i < 10_000; i++, next++)
            {
                var s = slot.Of(next);
                next.TryFormat(expected, out var len, default, CultureInfo.InvariantCulture);
                if (!s.AsSpan().SequenceEqual(expected[..len]))
                    wrong++;
            }
        }

        var meter = AllocationMeter.Measure(Window);
        Assert.Equal(0, wrong);
        Assert.True(meter.Least == 0, meter.ToString());
    }
}
