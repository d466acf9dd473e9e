using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The two file hosts that the sub-app list does not name: settings of the deployment.</summary>
public static class SubAppHosts
{
    private static string? _hotFix;
    private static string? _resources;

    static SubAppHosts() => Engine.Stopped += () => (_hotFix, _resources) = (null, null);

    /// <summary>The base address of the integrity manifests and the single files that they list.</summary>
    public static string HotFix
    {
        get => _hotFix ?? LWServerDataRequest.GetMainstayBaseUrl("hotfix");
        set => _hotFix = value;
    }

    /// <summary>The base address of the resource server, which keeps every built package.</summary>
    public static string Resources
    {
        get => _resources ?? LWServerDataRequest.GetMainstayBaseUrl("resources");
        set => _resources = value;
    }
}
