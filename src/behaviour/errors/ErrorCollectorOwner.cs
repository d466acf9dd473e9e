using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A component that hosts framework objects and owns the top collector for their errors.</summary>
public abstract class ErrorCollectorOwner : SceneBehaviour, IErrorCollectorOwner
{
    protected bool _initialized;

    public virtual IErrorCollector? ErrorCollector { get; set; }

    protected override void OnCreated()
    {
        ErrorCollector ??= CreateErrorCollector();
        if (_initialized)
            return;

        try
        {
            OnInitialize(new InitializeContext(this, ErrorCollector), onlyEssentials: false);
        }
        finally
        {
            _initialized = true;
        }
    }

    protected override void OnDestroyed()
    {
        try
        {
            OnRelease();
        }
        finally
        {
            ErrorCollector?.Dispose();
        }
    }

    /// <summary>Runs once, when the component is created.</summary>
    protected virtual void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    /// <summary>Runs when the component is destroyed, while the collector still works.</summary>
    protected virtual void OnRelease()
    {
    }

    protected virtual IErrorCollector CreateErrorCollector() => CentralErrorProcessor.CreateCollector(this);
}
