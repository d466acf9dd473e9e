namespace Lumwick.Orvu.Assets;

/// <summary>The handle of a scene. No kit keeps it: its holder unloads the scene by releasing it.</summary>
public sealed class SceneAsset(string fullName, string? appId) : KitHandle(fullName, appId), Res.ISceneRes
{
    public bool activateOnLoad { get; internal init; }

    public bool additive { get; internal init; }

    public override string AssetName => ScenePath;

    public SceneHandle Scene => Handle?.Result ?? default;

    public SceneHandle Result => Scene;

    internal SceneLoadHandle? Handle { get; init; }

    internal override LoadHandle? Load => Handle;

    /// <summary>An error handle.</summary>
    public static SceneAsset Empty(string fullName, string? appId, Exception? exception) =>
        new(fullName, appId) { IsReleased = true, OtherException = exception };

    public void Activate() => ActivateAsync().Forget();

    /// <summary>Wakes a scene that was loaded without activation. An error handle, or a released one, does nothing.</summary>
    public Task ActivateAsync() =>
        IsDone && Exception is null && Handle is { } load ? load.ActivateAsync().Task : Task.CompletedTask;

    private protected override void Unload() => Handle?.UnloadAsync();
}
