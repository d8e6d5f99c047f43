using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redoubt.Bench.Game;

/// <summary>
/// The processor time the calling thread has used, in seconds: on Linux from the thread's own
/// clock, which other work on a busy machine does not advance; elsewhere the wall clock.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    public static bool IsThreadTime => Available;

    public static double Seconds()
    {
        if (Available && clock_gettime(ThreadCpuTimeId, out var ts) == 0)
            return ts.Seconds + (ts.Nanoseconds * 1e-9);
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ThreadCpuTimeId, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
