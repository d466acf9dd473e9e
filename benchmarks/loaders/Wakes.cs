using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>How often the threads of this process, ended ones too, have given up the processor to wait, and so been woken.</summary>
internal static class Wakes
{
    private const int Self = 0;
    private const int VoluntarySwitches = 12;

    public static long Count => GetResourceUsage(Self, out var usage) == 0
        ? usage.Counters[VoluntarySwitches]
        : throw new InvalidOperationException($"The process's resource usage cannot be read: error {Marshal.GetLastPInvokeError()}.");

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetResourceUsage(int who, out Usage usage);

    // The system's own layout: the user and the system time, two longs each, then fourteen counters.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Usage
    {
        private readonly long _userSeconds;
        private readonly long _userMicroseconds;
        private readonly long _systemSeconds;
        private readonly long _systemMicroseconds;
        public readonly Counters Counters;
    }

    [InlineArray(14)]
    internal struct Counters
    {
        private long _first;
    }
}
