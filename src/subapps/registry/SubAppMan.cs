using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The registry of the sub-apps on this device: the main one, those in the app package and those downloaded.</summary>
/// <remarks>For the main thread only.</remarks>
public static partial class SubAppMan
{
    /// <summary>The id by which the development launch means the main sub-app.</summary>
    internal const string DevelopmentId = "__dev__";

    internal const string SaveRegionName = ".orvu";

    private static readonly OrderedDictionary<string, SubAppManagementData> Records = [];
    private static readonly List<Func<ISubAppInstallUpdateChecker>> CheckerFactories = [];
    private static SubAppManSaveModel _saveModel = new();
    private static Log.ILogger? _logger;
    private static ISubAppFileLoadingService? _fileService;
    private static bool _initialized;

    static SubAppMan() => Engine.Stopped += Reset;

    public static Log.ILogger Logger
    {
        get => _logger ??= Log.GetLogger(nameof(SubAppMan));
        set => _logger = value;
    }

    public static string? ProjectCode { get; set; }

    /// <summary>The id of the main sub-app; empty before <see cref="Initialize"/>.</summary>
    public static string DefaultSubAppId { get; set; } = "";

    /// <summary>The record of the main sub-app, once <see cref="Initialize"/> has run.</summary>
    public static SubAppManagementData DefaultSubAppData { get; set; } = null!;

    public static OptionInfo Options { get; private set; } = new();

    public static ISubAppFileLoadingService FileService
    {
        get => _fileService ?? throw new InvalidOperationException("No file-loading service has been given to SubAppMan.");
        set => _fileService = value;
    }

    public static string RootDataFolder => PersistantDataPath;

    public static string RootCacheFolder => Paths.Temporary;

    public static void SetInstance(ISubAppFileLoadingService fileService) => FileService = fileService;

    /// <summary>Every record gets one checker from each factory. Call it before <see cref="Initialize"/>.</summary>
    public static void AddCheckerFactoryMethod(Func<ISubAppInstallUpdateChecker> factory)
    {
        ThrowIfInitialized();
        CheckerFactories.Add(factory);
    }

    public static ISubAppInstallUpdateChecker[] CreateCheckers() => [.. CheckerFactories.Select(create => create())];

    /// <summary>The record of an id, installed or not. It is made on first request and kept for the whole run.</summary>
    public static SubAppManagementData GetData(string id)
    {
        if (GetData(id, createIfNull: false) is { } known)
            return known;

        var data = new SubAppManagementData(id, CreateCheckers());
        data.RefreshInfo();
        return Records[data.Id] = data;
    }

    public static SubAppManagementData? GetData(string id, bool createIfNull) =>
        createIfNull ? GetData(id) : Records.GetValueOrDefault(ResolveId(id));

    /// <summary>Calls the action with every checker of a type, and the id of the record that owns it.</summary>
    public static void ForeachCheckers<T>(Action<string, T> action)
    {
        foreach (var data in Records.Values.ToArray())
        {
            foreach (var checker in data.Checkers.OfType<T>())
                action(data.Id, checker);
        }
    }

    public static string GetWritableFolder(string id) => PathUtil.Combine(RootDataFolder, RelativeFolderOf(id));

    public static string GetStreamingFolderForEmbededSubApp(string id) =>
        PathUtil.Combine(StreamingAssetDataPath, RelativeFolderOf(id));

    /// <summary>Notes the time in memory; <see cref="PersistantSave"/> stores it.</summary>
    public static void MarkPlayed(string id) => (_saveModel.lastPlayed ??= [])[id] = Time.Clock.GetLocalNow().DateTime;

    public static void PersistantSave() =>
        Save.Regions[SaveRegionName].TValue<SubAppManSaveModel>()[nameof(SubAppMan)] = _saveModel;

    internal static string ResolveId(string id) => id == DevelopmentId ? DefaultSubAppId : id;

    private static string RelativeFolderOf(string id) =>
        id == DefaultSubAppId ? MAIN_SUBAPP_FOLDER_NAME : $"{SUB_APP_FOLDER_NAME}/{FolderPaths.CheckedId(id)}";

    private static void ThrowIfInitialized()
    {
        if (_initialized)
            throw new InvalidOperationException("SubAppMan has already been initialised.");
    }

    private static void Reset()
    {
        Records.Clear();
        CheckerFactories.Clear();
        Embedded.Clear();
        (_saveModel, Options) = (new(), new());
        (_logger, _fileService, _copyHandler, _defaultEmbedded) = (null, null, null, null);
        (ProjectCode, DefaultSubAppId, DefaultSubAppData, _initialized) = (null, "", null!, false);
    }

    /// <summary>How the files of packaged sub-apps are reached.</summary>
    public sealed class OptionInfo
    {
        /// <summary>Reads packaged files into memory instead of copying them to the cache folder.</summary>
        public bool loadToMemNoCopy;

        public bool alwaysCopyOnSubAppLoading = true;
    }
}
