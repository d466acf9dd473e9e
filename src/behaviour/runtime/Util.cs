using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Ids, name checks and the scene nodes that host the framework's own components.</summary>
public static class Util
{
    /// <summary>The characters that a name may not contain.</summary>
    public const string InvalidChars = "`/|*:;?\\";

    private const int MaxIdPrefixLength = 248;

    // Odd, so that multiplying by it scatters the counter's values without repeating one.
    private const uint IdMultiplier = 0x0100002B;

    private static uint _idBase = (uint)Time.Clock.GetUtcNow().UtcTicks;
    private static SceneNode? _sceneHost;
    private static SceneNode? _globalHost;

    /// <summary>The host node that ends with the current scene.</summary>
    public static SceneNode CobmarSceneSceneNode
    {
        get
        {
            if (!_sceneHost.IsAlive())
            {
                _sceneHost = new SceneNode("[CobaltMarten.Scene]");
                _sceneHost.Transform.SiblingIndex = 0;
            }

            return _sceneHost;
        }
    }

    /// <summary>The host node that outlives scenes.</summary>
    public static SceneNode CobmarGlobalSceneNode
    {
        get
        {
            if (!_globalHost.IsAlive())
            {
                _globalHost = new SceneNode("{CobaltMarten.Global}").KeepAcrossScenes();
                _globalHost.Transform.SiblingIndex = 0;
            }

            return _globalHost;
        }
    }

    /// <summary>The prefix followed by eight hexadecimal digits that are unique within this run.</summary>
    public static string GenerateId(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(prefix.Length, MaxIdPrefixLength, nameof(prefix));
        return $"{prefix}{_idBase++ * IdMultiplier:x8}";
    }

    public static bool ValidateName(string? name) => !string.IsNullOrWhiteSpace(name) && !name.AsSpan().ContainsAny(InvalidChars);

    /// <summary>Destroys the host nodes; asking for one afterwards makes it anew.</summary>
    public static void Cleanup()
    {
        _sceneHost?.Destroy();
        _globalHost?.Destroy();
        _sceneHost = _globalHost = null;
    }
}
