namespace Art;

/// <summary>Shakes a node, or the main camera, about where it stands, then calls <see cref="SfxToolBase.OnComplete"/>.</summary>
public sealed class SfxShake : SfxToolBase
{
    private const string NothingToShake = "找不到可震动的对象";

    [Authored] public SceneNode? target;
    [Authored] public bool useMainCamera;
    [Authored] public float duration = 0.5f;
    [Authored] public float strength = 1;

    /// <summary>The share of <see cref="strength"/> along each axis.</summary>
    [Authored] public Vector3 vibratoVector = Vector3.One;
    [Authored] public int vibrato = 10;
    [Authored] public float randomness = 90;
    private Tweener? _tween;

    /// <summary>The shake that is playing, if any.</summary>
    public Tweener? Shake => _tween is { IsActive: true } ? _tween : null;

    /// <summary>Stops a shake that still plays where it is, and starts a new one.</summary>
    public override void Trigger()
    {
        _tween?.Kill(complete: false);
        _tween = null;
        var shaken = useMainCamera ? Camera.Main?.Node : target.IfAlive();
        if (shaken is null)
        {
            EngineLog.Error(NothingToShake, this);
            return;
        }

        _tween = shaken.Transform
            .ShakePosition(duration, Vector3.Scale(Vector3.One * strength, vibratoVector), vibrato, randomness)
            .OnComplete(OnComplete.Invoke);
    }
}
