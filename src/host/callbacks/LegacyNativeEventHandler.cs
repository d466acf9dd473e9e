namespace Lumwick.Orvu.Product;

/// <summary>Receives the oldest host messages, each by the method of its name, and keeps their news for sub-apps.</summary>
public sealed class LegacyNativeEventHandler : SceneSingleton<LegacyNativeEventHandler>
{
    private const string PellwayType = "Lumwick.Product.Pellway.Pellway";

    public static Action? OnComplete;

    /// <summary>Called when a movie that the host plays has ended.</summary>
    public static Action? OnMoviceComplete;

    static LegacyNativeEventHandler()
    {
        Engine.Stopped += Reset;
        Engine.ReleasingCode += code =>
            (OnComplete, OnMoviceComplete) = (OnComplete.Without(code), OnMoviceComplete.Without(code));
    }

    public event Action<string>? OnCloseUpdateBabyInfoDialog;

    public event Action<string>? OnLumwickUpdate;

    /// <summary>Frees the assets that nothing refers to. The app installs it.</summary>
    public static Action? UnloadUnusedAssets { get; set; }

    public static bool IsCloseRecomendView { get; set; }

    public static bool IsCloseVideoAd { get; set; }

    public static bool IsCloseAdPlane { get; set; }

    public void closeRecommendView(string text) => IsCloseRecomendView = true;

    public void CloseAdPlane(string text) => IsCloseAdPlane = true;

    public void VUNGLE_COMPLETE(string text) => IsCloseVideoAd = true;

    public void CLOSE_AD_CALLBACK(string text) => IsCloseVideoAd = true;

    public void CLS_NAD_IMG(string text) => IsCloseVideoAd = true;

    public void removeUnused()
    {
        UnloadUnusedAssets?.Invoke();
        GC.Collect();
    }

    public void PLAY_MOVIE_CALLBACK(string text)
    {
        if (text is "0" or "1")
            OnMoviceComplete?.Invoke();
    }

    public void CLOSE_UPDATEBABYINFODIALOG_CALLBACK(string text) => OnCloseUpdateBabyInfoDialog?.Invoke(text);

    public void LUMWICKUPDATE_CALLBACK(string text)
    {
        Log.Info(nameof(LUMWICKUPDATE_CALLBACK));
        OnLumwickUpdate?.Invoke(text);
    }

    public void WELCOME_UI_PELLWAY_CALLBACK()
    {
        Log.Info("WELCOME_UI_PELLWAY_CALLBACK0");
        if (GetType().Assembly.GetType(PellwayType) is not { } pellway)
            return;

        pellway.GetMethod("Enter", Type.EmptyTypes)?.Invoke(null, null);
        Log.Info("WELCOME_UI_PELLWAY_CALLBACK1");
    }

    /// <summary>The host may still send this; it means nothing any more.</summary>
    public void PHOTOGRAPH_CALLBACK(string text)
    {
    }

    /// <inheritdoc cref="PHOTOGRAPH_CALLBACK"/>
    public void OPEN_ALBUM_CALLBACK(string text)
    {
    }

    /// <inheritdoc cref="PHOTOGRAPH_CALLBACK"/>
    public void UNINSTALL_CALLBACK(string text)
    {
    }

    protected override void OnQuit() => Log.Info("Application is Quiting!!!");

    private static void Reset()
    {
        OnComplete = OnMoviceComplete = UnloadUnusedAssets = null;
        IsCloseRecomendView = IsCloseVideoAd = IsCloseAdPlane = false;
    }
}
