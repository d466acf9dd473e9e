namespace Lumwick.Orvu.Assets;

/// <summary>One fill of a cache item. Awaiting it raises nothing: look at <see cref="Exception"/>.</summary>
public sealed class OrvuCacheOperation : IYieldableAndAwaitable
{
    public event Action? Complete;

    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>Only the first call counts.</summary>
    public void SetIsDone(Exception? exception = null)
    {
        if (IsDone)
            return;

        (Exception, IsDone) = (exception, true);
        Complete.Raise();
    }
}
