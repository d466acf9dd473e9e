using System.Runtime.InteropServices;

namespace Orvu.Benchmarks;

/// <summary>
/// The processor time that every thread of this process has used, to the nanosecond, kernel work on their behalf included;
/// time spent waiting or asleep not counted.
/// </summary>
internal static class ProcessTime
{
    private const int ProcessClock = 2;
    private const double NanosecondsPerSecond = 1e9;

    public static double Seconds => ClockGetTime(ProcessClock, out var time) == 0
        ? time.Seconds + time.Nanoseconds / NanosecondsPerSecond
        : throw new InvalidOperationException($"The process's processor clock cannot be read: error {Marshal.GetLastPInvokeError()}.");

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out Timespec time);

    // The system's own layout: two longs, as sequential as a struct's fields are by default.
    private readonly record struct Timespec(long Seconds, long Nanoseconds);
}
