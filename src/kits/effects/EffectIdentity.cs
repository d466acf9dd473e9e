using System.Collections;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Sits on the root node of an effect template: the template's address, its named placements, and timers that hide or destroy
/// the effect by themselves, in game time.
/// </summary>
public sealed class EffectIdentity : SceneBehaviour
{
    public string? address;
    public bool autoDestroyActive;
    public bool autoDisableActive;
    public float delayTimeActive;

    [Authored]
    private bool _activeDelayed;

    [Authored]
    private float _timeForActive;

    public int gravityRatio = 100;
    public bool useGravityRatio;
    public int startSpeedRatio = 100;
    public bool useStartSpeedRatio;
    public List<TransformInfo> transforms = [];
    public bool autoDestroy;
    public bool autoDisable;
    public float delayTime;

    private Routine? _activeTimer;

    /// <summary>Raised just before a timer hides the effect's node.</summary>
    public event Action<SceneNode>? OnWillDisable;

    /// <summary>Raised just after a timer hid the effect's node.</summary>
    public event Action<SceneNode>? OnDisableOver;

    /// <summary>Raised just before a timer asks for the effect's node to be destroyed.</summary>
    public event Action<SceneNode>? OnWillDestroy;

    /// <summary>Raised just after that request; the node goes at the end of the frame.</summary>
    public event Action<SceneNode>? OnDestroyOver;

    /// <summary>A holder shows this effect only after <see cref="TimeForActive"/>.</summary>
    public bool ActiveDelayed => _activeDelayed;

    public float TimeForActive => _timeForActive;

    /// <summary>The first placement of that key; none for a blank key or one that no placement has.</summary>
    public TransformInfo? GetTransformInfo(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;

        foreach (var info in transforms)
        {
            if (info.key == key)
                return info;
        }

        return null;
    }

    /// <summary>Places this node by the placement of that key, and returns it; without one, changes nothing.</summary>
    public TransformInfo? UseTransformInfo(string? key)
    {
        var info = GetTransformInfo(key);
        info?.ApplyTo(Transform);
        return info;
    }

    protected override void OnStart()
    {
        if (Timer(autoDestroy, autoDisable, delayTime) is { } timer)
            StartRoutine(timer);
    }

    protected override void OnEnabled()
    {
        _activeTimer?.Stop();
        _activeTimer = Timer(autoDestroyActive, autoDisableActive, delayTimeActive) is { } timer ? StartRoutine(timer) : null;
    }

    protected override void OnDisabled()
    {
        _activeTimer?.Stop();
        _activeTimer = null;
    }

    /// <summary>The timer that the settings ask for; a negative delay is none. Destroying wins over hiding.</summary>
    private IEnumerator? Timer(bool destroys, bool disables, float delay)
    {
        if (delay < 0)
            return null;

        if (destroys)
            return DestroyAfter(delay);

        return disables ? DisableAfter(delay) : null;
    }

    private IEnumerator DestroyAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        var node = Node;
        OnWillDestroy.Raise(node);
        node.Destroy();
        OnDestroyOver.Raise(node);
    }

    private IEnumerator DisableAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        var node = Node;
        OnWillDisable.Raise(node);
        node.SetActive(false);
        OnDisableOver.Raise(node);
    }

    /// <summary>A named placement of an effect, in its parent's space.</summary>
    public sealed class TransformInfo
    {
        public string? key;
        public Vector3 localPosition;
        public Vector3 eulerAngles;
        public Vector3 localScale = Vector3.One;

        public void Reset() => (localPosition, eulerAngles, localScale) = (Vector3.Zero, Vector3.Zero, Vector3.One);

        /// <summary>Gives the transform this placement's local position, angles and scale.</summary>
        public void ApplyTo(Transform target) =>
            (target.localPosition, target.localEulerAngles, target.localScale) = (localPosition, eulerAngles, localScale);
    }
}
