using System.Globalization;

namespace App.Main;

/// <summary>How hot the device runs.</summary>
public enum ThrottlingStatusType
{
    NoWarning,
    ThrottlingImminent,
    Throttling,
}

/// <summary>The platform's side of thermal control.</summary>
public static class PerformanceControl
{
    public static class Helper
    {
        private const string VersionMark = "OS ";
        private const int VersionDigits = 2;
        private const int LastUnsupportedVersion = 10;

        /// <summary>Where a platform service reports the thermal state, as a number.</summary>
        internal static Action<int>? OnStatus { get; private set; }

        /// <summary>Whether the operating system, described as in "Android OS 13", is new enough to report its state.</summary>
        public static bool IsSupported()
        {
            var system = Device.OperatingSystem;
            var start = system.IndexOf(VersionMark, StringComparison.Ordinal) + VersionMark.Length;
            return start + VersionDigits <= system.Length
                && int.TryParse(system.AsSpan(start, VersionDigits), CultureInfo.InvariantCulture, out var version)
                && version > LastUnsupportedVersion;
        }

        public static void Initialize(Action<int>? onStatus)
        {
            if (IsSupported())
                OnStatus = onStatus ?? OnStatus;
            else
                Log.Warning("The device not supported for Thermal State.");
        }

        public static void Dispose() => OnStatus = null;
    }
}
