using Lumwick.Orvu.SubAppSys;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>The registry of applets: small programs that the app installs and updates, and that the host runs.</summary>
public static class CocosAppletsMan
{
    private const string FolderName = "cocos-applets";

    private static readonly Dictionary<string, CocosAppletData> Applets = [];
    private static Log.ILogger? _logger;
    private static string? _rootDataFolder;

    static CocosAppletsMan() => Engine.Stopped += () =>
    {
        TearDown();
        _rootDataFolder = null;
    };

    public static Log.ILogger Logger => _logger ??= Log.GetLogger(nameof(CocosAppletsMan));

    public static string RootDataFolder =>
        _rootDataFolder ?? throw new InvalidOperationException("CocosAppletsMan has not been set up.");

    /// <summary>Present from <see cref="Setup"/> to <see cref="TearDown"/>.</summary>
    public static CocosAppletDataService Service { get; private set; } = null!;

    public static Task Setup()
    {
        _rootDataFolder = PathUtil.Combine(Paths.Persistent, FolderName);
        Service = new();
        return GetExistingApplets();
    }

    /// <summary>Forgets the applets and cancels the running requests. The folders stay.</summary>
    public static void TearDown()
    {
        Applets.Clear();
        Service?.Dispose();
        (Service, _logger) = (null!, null);
    }

    /// <summary>The record of an id, installed or not, which is made on first request.</summary>
    public static CocosAppletData GetData(string id) => Applets.TryGetValue(id, out var data) ? data : Applets[id] = new(id);

    public static CocosAppletData? GetData(string id, bool createIfNull) =>
        createIfNull ? GetData(id) : Applets.GetValueOrDefault(id);

    /// <summary>Deletes every folder that holds no installed applet, then starts the update check in the background.</summary>
    public static async Task GetExistingApplets()
    {
        Logger.Info("获取已存在cocos子包");
        if (!FiDi.Exists(RootDataFolder))
            return;

        string[] ids = [.. FiDi.GetDirectories(RootDataFolder).Select(FolderPaths.NameOf).Where(FolderPaths.IsPlainName)];
        foreach (var id in ids)
        {
            if (!GetData(id).Exists)
                await DeleteAsync(id);
        }

        Service.CheckUpdateInfo(ids);
    }

    /// <summary>Deletes a known applet's folder. Its record notices at its next refresh.</summary>
    public static void Delete(string id) => DeleteFolders(ToDelete(id));

    /// <inheritdoc cref="Delete"/>
    public static Task DeleteAsync(string id, CancellationToken token = default) => DeleteFoldersAsync(ToDelete(id), token);

    public static void DeleteAll() => DeleteFolders([.. Applets.Values]);

    public static Task DeleteAllAsync(CancellationToken token = default) => DeleteFoldersAsync([.. Applets.Values], token);

    private static CocosAppletData[] ToDelete(string id)
    {
        Logger.Info($"准备删除cocos子包:{id}");
        return GetData(id, createIfNull: false) is { } data ? [data] : [];
    }

    private static Task DeleteFoldersAsync(CocosAppletData[] applets, CancellationToken token) =>
        Task.Run(() => DeleteFolders(applets), token);

    private static void DeleteFolders(CocosAppletData[] applets)
    {
        foreach (var applet in applets.Where(applet => Directory.Exists(applet.WritableFolder)))
        {
            Logger.Info($"正在删除cocos子包:{applet.Id}");
            Directory.Delete(applet.WritableFolder, recursive: true);
            Logger.Info($"cocos子包删除完毕:{applet.Id}");
        }
    }
}
