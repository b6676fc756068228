using System.Runtime.InteropServices;

namespace Quorvel.Bench;

/// <summary>
/// CPU time used so far by the calling thread and by the whole process (the driver's threads too),
/// from the system's clocks, without allocating; 0 where the system has no such clocks. A frame that
/// took long in wall time but not in CPU time waited: on the driver, or for a core on a busy machine.
/// </summary>
internal static class CpuClock
{
    private const int ProcessClock = 2, ThreadClock = 3;
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static long ThreadNanoseconds => Read(ThreadClock);

    public static long ProcessNanoseconds => Read(ProcessClock);

    private static long Read(int clock)
    {
        if (unavailable)
        {
            return 0;
        }

        try
        {
            return ClockGetTime(clock, out var time) == 0 ? time.Seconds * 1_000_000_000 + time.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
