namespace Lumwick.Orvu.Product;

/// <summary>The start-up step that brings up crash reports and the receiver of host messages.</summary>
public sealed class ProductGlobal : IAsyncAppStartup
{
    private static SceneNode? _root;

    /// <summary>The scene node on which product services keep their components.</summary>
    public static SceneNode RootSceneNode
    {
        get
        {
            if (!_root.IsAlive())
            {
                _root = new SceneNode("[ProductGlobal]");
                _root.KeepAcrossScenes();
            }

            return _root;
        }
    }

    public string Name => nameof(ProductGlobal);

    public async Task ExecuteAsync()
    {
        RootSceneNode.SetActive(true);
        if (Sys.Info is not { IsPreviewMode: true })
        {
            CrashHelper.Initialize();
            CrashReporter.RegisterReportHandler(new NerithCrashReporter());
            CrashReporter.SetInfoSetter(new NerithCrashReportInfoSetter());
        }

        NativeMessageHandlerCtrl.Startup();
    }
}
