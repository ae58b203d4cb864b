using System.Runtime.InteropServices;

namespace Errata;

/// CPU time the calling thread has used, from the kernel's per-thread clock: time the thread waits
/// (for the graphics driver, which runs on its own threads under a software renderer) or stands
/// preempted by other processes is not counted, so this measures the timed code's own work. Linux only.
internal static class ThreadCpuTime
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out ClockReading time);

    public static bool Available => OperatingSystem.IsLinux();

    public static double Milliseconds()
    {
        if (ClockGetTime(ThreadCpuClock, out var time) != 0) throw new InvalidOperationException("clock_gettime failed");
        return time.Seconds * 1e3 + time.Nanoseconds / 1e6;
    }
}
