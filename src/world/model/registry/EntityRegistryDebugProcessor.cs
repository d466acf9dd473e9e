namespace Lumwick.Orvu.SimWorld;

/// <summary>Validates the registry's group sets in the background, one every few seconds.</summary>
public sealed class EntityRegistryDebugProcessor : Destroyable, IProcessor
{
    private const float CheckInterval = 5;

    private readonly TimeZoneMember _tz = new();
    private IEnumerator<EntityRegistry.IGroupSet>? _pass;

    public EntityRegistryDebugProcessor()
    {
        _tz.SwitchTimeZone(TimeZoneNames.RealWorld);
        _tz.AddInterval(CheckInterval, CheckNext, useUnscaledTime: true);
    }

    protected override void OnDispose() => _tz.Dispose();

    private void CheckNext()
    {
        try
        {
            if (_pass is null)
                _pass = SimWorldMan.EntityRegistry.AllGroupSets.GetEnumerator();
            else if (_pass.MoveNext())
                _pass.Current.Validate();
            else
                _pass = null;
        }
        catch (InvalidOperationException)
        {
            // A group set came or went during the pass: start over.
            _pass = null;
        }
    }
}
