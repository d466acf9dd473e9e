namespace Lumwick.Orvu.Kits;

/// <summary>Destroys its node so many seconds after it starts.</summary>
public sealed class AutoDestroy : SceneBehaviour
{
    [Authored]
    private float _time = 1;

    public float Time { get => _time; set => _time = value; }

    protected override void OnStart() => Node.Destroy(_time);
}
