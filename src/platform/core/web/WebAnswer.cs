namespace Lumwick.Platform;

/// <summary>The head of an answer and its unread body. Disposing it releases <paramref name="Source"/> too.</summary>
internal sealed record WebAnswer(
    int Status, string? Reason, IReadOnlyDictionary<string, string> Headers, long? Length, Stream Body, IDisposable? Source)
    : IDisposable
{
    public void Dispose()
    {
        Body.Dispose();
        Source?.Dispose();
    }
}
