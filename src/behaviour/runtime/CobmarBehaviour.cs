using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A component that sets itself up when it is first enabled.</summary>
public class CobmarBehaviour : SceneBehaviour
{
    protected bool _isInitialized;

    protected override void OnEnabled()
    {
        try
        {
            if (!_isInitialized)
                OnIntialize();
        }
        finally
        {
            _isInitialized = true;
        }

        DoEnable();
    }

    /// <summary>Runs once, before the first <see cref="DoEnable"/>.</summary>
    protected virtual void OnIntialize()
    {
    }

    protected virtual void DoEnable()
    {
    }
}
