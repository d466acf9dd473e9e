using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvu.Benchmarks;

/// <summary>
/// The processor time, in seconds, that the children of this process which have ended and been waited for have used, on every
/// one of their threads, their kernel work included; time spent waiting or asleep not counted.
/// </summary>
internal static class ChildrenTime
{
    private const int Children = -1;
    private const double MicrosecondsPerSecond = 1e6;

    public static double Seconds => GetResourceUsage(Children, out var usage) == 0
        ? usage.User.Seconds + usage.System.Seconds
        : throw new InvalidOperationException($"The children's processor time cannot be read: error {Marshal.GetLastPInvokeError()}.");

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetResourceUsage(int who, out Usage usage);

    // The system's own layout: the two times, then fourteen counters that are not read.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Usage
    {
        public readonly Interval User;
        public readonly Interval System;
        private readonly Counters _counters;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Interval(long WholeSeconds, long Microseconds)
    {
        public double Seconds => WholeSeconds + Microseconds / MicrosecondsPerSecond;
    }

    [InlineArray(14)]
    private struct Counters
    {
        private long _first;
    }
}
