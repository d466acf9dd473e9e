namespace App.Main;

/// <summary>The entry of the app, for a host that has started the engine.</summary>
public static class AppBoot
{
    /// <summary>The built-in scene that stands while start-up runs.</summary>
    public const string LaunchScene = "__Launch__";

    /// <summary>
    /// Begins start-up, which goes on to launch the first sub-app as the host feeds frames. The host has set its data folder,
    /// <see cref="Paths.Package"/> and <see cref="NativeHost.Current"/> before.
    /// </summary>
    /// <param name="firstScene">For a development host: the scene to start in, instead of <see cref="LaunchScene"/>.</param>
    public static void Run(SceneSource? firstScene = null)
    {
        BuiltInResources.Store ??= PackagedBuiltIns.Open(Paths.Package);
        ConnectLayers();
        AppStartupSystem.Install(typeof(AppLaunchProcedure));
        Engine.Boot(firstScene ?? BuiltInResources.Scene(LaunchScene));
    }

    /// <summary>Gives the lower layers what they need of those above them.</summary>
    private static void ConnectLayers()
    {
        NativeMessageHandlerCtrl.DispatcherType = typeof(NativeMessageHandler);
        LegacyNativeEventHandler.UnloadUnusedAssets = () => UnusedAssets.UnloadAsync().Forget();
        UnionUtils.EnableLayerCollision = (first, second) =>
        {
            Physics.Layers.SetIgnored(first, second, ignored: false);
            Physics2D.Layers.SetIgnored(first, second, ignored: false);
        };
    }
}
