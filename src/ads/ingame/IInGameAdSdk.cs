namespace Lumwick.Orvu.Product;

/// <summary>The kind of in-game ad that the ad SDK shows: in the 3D scene, or on a canvas.</summary>
public enum ImmersiveInGameAdType
{
    Display3D,
    DisplayCanvas,
}

/// <summary>What holds for every later request for an ad.</summary>
public sealed record AdRequestConfiguration(bool ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>What the app needs of an ad network's SDK. An implementation calls back on the main thread.</summary>
public interface IInGameAdSdk
{
    string PlatformVersion { get; }

    bool IsDeviceSupported { get; }

    /// <summary>Replaces the configuration as a whole.</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    void Initialize(Action completed);

    void InitializeInGameDisplay(Action completed);

    IInGameAdLoader CreateLoader(string unitId, ImmersiveInGameAdType type, IReadOnlyList<Vector2Int> aspectRatios);
}

/// <summary>Loads one ad, and tells what becomes of it.</summary>
public interface IInGameAdLoader
{
    event Action<IInGameAd>? Loaded;

    /// <summary>Raised with the SDK's message and code.</summary>
    event Action<string, int>? LoadFailed;

    event EventHandler? Impression;

    event EventHandler? Clicked;

    void Load();
}

/// <summary>An ad that the SDK draws as content of a scene.</summary>
public interface IInGameAd
{
    /// <summary>Place the ad through this node's transform.</summary>
    SceneNode Node { get; }

    void SetCamera(Camera? camera);

    void Show();

    void Destroy();
}
