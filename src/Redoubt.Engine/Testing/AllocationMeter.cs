using System.Text;

namespace Redoubt.Engine.Testing;

/// <summary>
/// Bytes the current thread allocates while steady-state work runs, measured over a few windows of
/// the same work one after another. Work that allocates as it goes allocates in every window; a
/// one-off on the thread (a table of the runtime's growing once, a cache reaching its size) shows in
/// one window and not the next. <see cref="Least"/> is what a steady state is judged by; every
/// window's figure is kept for the failure message.
/// </summary>
public sealed class AllocationMeter
{
    private readonly long[] windows;

    private AllocationMeter(long[] windows, int measured)
    {
        this.windows = windows;
        Measured = measured;
    }

    /// <summary>Windows run: measuring stops at the first one that allocated nothing.</summary>
    public int Measured { get; }

    /// <summary>The fewest bytes any window allocated.</summary>
    public long Least
    {
        get
        {
            var least = long.MaxValue;
            for (var i = 0; i < Measured; i++)
                least = Math.Min(least, windows[i]);
            return least;
        }
    }

    /// <summary>Bytes allocated in window <paramref name="i"/>.</summary>
    public long this[int i] => windows[i];

    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="tries"/> times, stopping after the first
    /// run that allocates nothing. Make the delegate before calling: it is only invoked here.
    /// </summary>
    public static AllocationMeter Measure(Action window, int tries = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tries, 1);
        var bytes = new long[tries];
        var measured = 0;
        while (measured < tries)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes[measured] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes[measured++] == 0)
                break;
        }

        return new AllocationMeter(bytes, measured);
    }

    public override string ToString()
    {
        var s = new StringBuilder();
        for (var i = 0; i < Measured; i++)
        {
            if (i > 0)
                s.Append(", ");
            s.Append(windows[i]).Append(" B");
        }

        return $"{s} in {Measured} window(s)";
    }
}
