namespace Lumwick.Orvu.Assets;

/// <summary>
/// Loads assets and scenes by resource key; every resource manager owns one. A failed load gives an error handle, a log line
/// and a telemetry report. It raises only when the kit is destroyed or a token is cancelled. For the main thread only.
/// </summary>
public sealed partial class AssetKit : IAssetKit
{
    private readonly LanguageFallback _languages = new();
    private string _activeScenePath = Scenes.Active.Path;
    private bool _destroyed;

    public AssetKit(string name)
    {
        Name = name;
        Scenes.ActiveChanged += OnActiveSceneChanged;
        Engine.Stopped += Detach;
    }

    public string Name { get; }

    private static Log.ILogger Logger => AssetLoggers.Assets;

    /// <summary>The key of a loaded asset in a kit's tables.</summary>
    public static string GetKey(string address, Type type, string? appId) =>
        string.IsNullOrEmpty(appId) ? $"{address}-{type.FullName}" : $"{appId}-{address}-{type.FullName}";

    /// <inheritdoc cref="GetKey(string, Type, string?)"/>
    public static string GetKey<T>(string address, string? appId) => GetKey(address, typeof(T), appId);

    /// <inheritdoc cref="LanguageFallback.SupportedLanguages"/>
    public static List<string>? GetSupportLanguages() => LanguageFallback.SupportedLanguages();

    /// <summary>The addresses to try for a key, in order. In a key that begins with "$", each "$" is a language.</summary>
    public List<string> BuildAddressNames(string abPath) => _languages.AddressesOf(abPath);

    /// <summary>Unloads every asset and ends the kit.</summary>
    public void ClearUp()
    {
        UnloadAll();
        Detach();
    }

    private static void ThrowIfCancellationRequested(CancellationToken token)
    {
        if (token.IsCancellationRequested)
            throw new TaskCanceledException(null, null, token);
    }

    private static void LogBlankKey(string operation) => Logger.Error($"[{operation}] Param assetName is null");

    private void Detach()
    {
        _destroyed = true;
        Scenes.ActiveChanged -= OnActiveSceneChanged;
        Engine.Stopped -= Detach;
    }

    private void OnActiveSceneChanged(SceneHandle previous, SceneHandle current)
    {
        UnloadFollowSceneAssets(_activeScenePath);
        _activeScenePath = current.Path;
    }

    private void SetRollbackLanguage(string abPath, string address) => _languages.NoteLoaded(abPath, address);

    private void ThrowIfDestoryed()
    {
        if (_destroyed)
            throw new AssetKitDestoryedException(Name);
    }

    private void LogUnknownAddress(string operation, string name) => LogForLoadFailed($"[{operation}] 无效的Key", name);

    private void LogFailedAddress(string operation, string address, string name, LoadHandle load) =>
        LogForLoadFailed($"[{operation}] 加载{address}失败", name, load.Error);

    private void LogForLoadFailed(string message, string fullName, Exception? exception = null, bool showWarning = false)
    {
        if (_languages.IsSeeking)
            return;

        var line = message + (fullName.Length > 0 ? $"  AB路径：{fullName}" : "") + (exception is null ? "" : $"  异常日志：{exception}");
        if (showWarning)
            Logger.Warning(line);
        else
            Logger.Error(line);

        AssetKitTelemetry.Report("asset", fullName, message, exception);
    }
}
