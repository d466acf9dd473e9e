namespace Lumwick.Orvu.Product;

/// <summary>Knows where the files of some kind of pack belong, and what must happen once they are there.</summary>
public interface IGoogleAssetDeliveryModule
{
    /// <summary>Higher priorities are asked first.</summary>
    int Priority { get; }

    bool CanHandle(string id);

    string GetTargetDirectory(string subAppId);

    Task OnPackageDownloadComplete(string id, CancellationToken token);
}

/// <summary>The registered delivery modules.</summary>
public static class GoogleAssetDeliveryModule
{
    private static readonly List<IGoogleAssetDeliveryModule> Modules = [];

    static GoogleAssetDeliveryModule() => Engine.Stopped += Modules.Clear;

    public static void AddModule(IGoogleAssetDeliveryModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!Modules.Contains(module))
            Modules.Insert(Modules.Count(other => other.Priority >= module.Priority), module);
    }

    public static void RemoveModule(IGoogleAssetDeliveryModule module) => Modules.Remove(module);

    public static IGoogleAssetDeliveryModule? GetModule(string id)
    {
        var module = Modules.Find(candidate => candidate.CanHandle(id));
        if (module is not null)
            Log.Info($"根据id：{id}获取到的GoogleAssetDeliveryModule是：{module.GetType().Name}");

        return module;
    }

    public static bool IsValidSubAppId(string id) => Modules.Exists(module => module.CanHandle(id));
}
