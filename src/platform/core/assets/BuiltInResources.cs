namespace Lumwick.Platform;

/// <summary>The assets and scenes that ship with the application. A path may leave out its extension.</summary>
public static class BuiltInResources
{
    private static readonly string[] Extensions =
    [
        "", AuthoredDocument.TemplateExtension, AuthoredDocument.AssetExtension, AuthoredDocument.SceneExtension,
        ".json", ".txt", ".bytes", ".svg", ".png", ".jpg", ".wav", ".ogg", ".mp3",
    ];

    static BuiltInResources() => Engine.Stopped += () =>
    {
        Store?.Dispose();
        Store = null;
    };

    /// <summary>The host sets this before the engine boots. It is disposed when the engine stops.</summary>
    public static AssetStore? Store { get; set; }

    /// <summary>Null when there is no such resource; a damaged one raises.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <inheritdoc cref="Load{T}"/>
    public static EngineObject? Load(string path, Type type) =>
        Store?.Contains(Locate(path)) is true ? Require(path, type) : null;

    /// <summary>The scene of that name in the folder "Scenes". Loading it fails when there is none.</summary>
    public static SceneSource Scene(string name) => RequireStore().Scene($"Scenes/{name}{AuthoredDocument.SceneExtension}");

    internal static EngineObject Require(string path, Type type) => RequireStore().Load(Locate(path), type);

    internal static string Locate(string path) =>
        Extensions.Select(extension => path + extension).FirstOrDefault(RequireStore().Contains) ?? path;

    private static AssetStore RequireStore() =>
        Store ?? throw new InvalidOperationException("The host has no built-in resources.");
}
