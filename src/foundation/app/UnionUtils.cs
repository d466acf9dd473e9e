namespace Lumwick.Orvu;

/// <summary>Process-wide values and utilities of the app shell.</summary>
public static class UnionUtils
{
    static UnionUtils() => Engine.Stopped += () => (AppConfig, EnableLayerCollision) = (null, null);

    /// <summary>Null until start-up has asked the host.</summary>
    public static AppConfig? AppConfig { get; set; }

    /// <summary>Lets two layers collide again. The app adds one for each physics engine, which this library cannot see.</summary>
    public static Action<int, int>? EnableLayerCollision { get; set; }

    public static bool IsDebugBuild => Device.IsDebugBuild;

    /// <summary>Does nothing: the shell has nothing to load ahead.</summary>
    public static void Preload()
    {
    }

    /// <summary>Lets every pair of layers collide again, undoing what a sub-app switched off.</summary>
    public static void ResetAllCollisionRelations()
    {
        for (var first = 0; first < SceneNode.LayerCount; first++)
        {
            for (var second = 0; second < SceneNode.LayerCount; second++)
                EnableLayerCollision?.Invoke(first, second);
        }
    }
}
