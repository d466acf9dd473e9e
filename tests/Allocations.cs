namespace Orvu.Testing;

/// <summary>Measures what code allocates on the calling thread.</summary>
internal static class Allocations
{
    private const int Runs = 5;

    /// <summary>The fewest bytes that any of a few runs takes, which leaves out what the runtime does once for itself.</summary>
    public static long Of(Action action) => Enumerable.Range(0, Runs).Min(_ =>
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    });
}
