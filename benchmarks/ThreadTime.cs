using System.Runtime.InteropServices;

namespace Orvu.Benchmarks;

/// <summary>The processor time that the calling thread has used, to the nanosecond; time spent waiting or asleep not counted.</summary>
internal static class ThreadTime
{
    private const int ThreadClock = 3;
    private const double NanosecondsPerSecond = 1e9;

    public static double Seconds => ClockGetTime(ThreadClock, out var time) == 0
        ? time.Seconds + time.Nanoseconds / NanosecondsPerSecond
        : throw new InvalidOperationException($"The thread's processor clock cannot be read: error {Marshal.GetLastPInvokeError()}.");

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out Timespec time);

    // The system's own layout: two longs, as sequential as a struct's fields are by default.
    private readonly record struct Timespec(long Seconds, long Nanoseconds);
}
