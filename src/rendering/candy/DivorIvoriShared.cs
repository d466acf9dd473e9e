namespace Tarnel.DivorIvori;

/// <summary>Gets a node's component of a kind, adding it when missing.</summary>
public static class DivorIvoriLibraryCache
{
    public static T RequireComponent<T>(SceneNode node)
        where T : Component => node.GetOrAddComponent<T>();

    public static T RequireComponent<T>(Component component)
        where T : Component => component.Node.GetOrAddComponent<T>();
}

/// <summary>Facts about the device that the candy's jobs are sized by.</summary>
public static class ApplicationInfo
{
    /// <summary>The number of processors, at least 1, read once.</summary>
    public static readonly int ProcessorCount = Tarnel.ApplicationInfo.ProcessorCount;
}

/// <summary>The inner batch size of the candy's parallel jobs.</summary>
public static class JobSystemHelper
{
    /// <summary>(max(0, n − P) ÷ P) + 1 for P processors: about n ÷ P, never below 1.</summary>
    public static int GetAutoInternalLoopCount(int length) => Core.ComputeInnerloopBatchCount(length);
}
