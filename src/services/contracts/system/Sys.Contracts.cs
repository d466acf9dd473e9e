namespace JQV;

public static partial class Sys
{
    /// <summary>The performance tier of a device; None until it is known.</summary>
    public enum PerfLevel
    {
        None,
        Poor,
        Average,
        Good,
    }

    /// <summary>How the device reaches the network.</summary>
    public enum NetworkInfoValue
    {
        Disconnected,
        Cellular,
        Local,
    }

    /// <summary>Facts about the device, the build and its distribution.</summary>
    public interface IInfo
    {
        string Language { get; }

        string Region { get; }

        string? LastLanguage { get; }

        /// <summary>The distribution channel.</summary>
        string Channel { get; }

        string? CodeName { get; }

        IChannelInfo ChannelInfo { get; }

        bool IsDebugBuild { get; }

        string BundleId { get; }

        bool IsHarmonyOS { get; }

        bool IsAndroidPlatform { get; }

        bool IsIOSPlatform { get; }

        bool IsEditor { get; }

        bool HasFreeDiskSpace { get; }

        /// <summary>In megabytes of 1,000,000 bytes.</summary>
        int FreeDiskSpace { get; }

        /// <summary>In megabytes of 1,000,000 bytes.</summary>
        int TotalDiskSpace { get; }

        bool IsPortrait { get; }

        bool Support64Bit { get; }

        bool IsPureEdition { get; }

        bool IsReleaseDebug { get; }

        bool IsPreviewMode { get; }

        NetworkInfoValue NetworkInfo { get; }

        int FreeMemoryMB { get; }

        /// <summary>Adds a row to the information page of the debug panel.</summary>
        void AddDebugInfo(string name, string? data, string? category = null);

        void AddDebugInfo(string name, Func<string?> dataGetter, string? category = null);

        void InsertDebugInfo(string name, string? data, int index, string? category = null);

        void InsertDebugInfo(string name, Func<string?> dataGetter, int index, string? category = null);

        void RemoveDebugInfo(string? category);

        void RemoveDebugInfo(string? category, string name);
    }

    /// <summary>The market that the distribution channel serves.</summary>
    public interface IChannelInfo
    {
        bool IsMainlandChannel { get; }

        bool IsMainlandChannelOversea { get; }

        bool IsForeignChannel { get; }

        bool IsPureMainlandChannel { get; }
    }

    /// <summary>Sorts the device into a performance tier.</summary>
    public interface IPerf
    {
        PerfLevel Computing { get; }

        PerfLevel Graphics { get; }

        PerfLevel IO { get; }

        PerfLevel Memory { get; }

        PerfLevel Overall { get; }

        void Evaluate();

        void SetPerfLevel(PerfLevel level);
    }

    /// <summary>Small functions of the device.</summary>
    public interface IMisc
    {
        void ShowToast(string toast);
    }

    /// <summary>A handler of the back key, which functions may interrupt by returning true.</summary>
    public interface IEscapeHandler
    {
        void AddInterruptFunc(Func<bool> fn);

        void RemoveInterruptFunc(Func<bool> fn);

        void OnEscape();
    }
}
