namespace Lumwick.Platform;

/// <summary>The objects that wait for the end of a frame to be destroyed.</summary>
internal static class DeferredDestroys
{
    private static readonly List<(EngineObject Target, double Due)> Waiting = [];

    public static void Add(EngineObject target, float delay) => Waiting.Add((target, Time.PreciseFrameStart + delay));

    public static void Flush()
    {
        // A destroy callback may add to the list; what it adds goes in this same flush.
        var kept = 0;
        for (var i = 0; i < Waiting.Count; i++)
        {
            var (target, due) = Waiting[i];
            if (due > Time.PreciseFrameStart && !target.IsDying)
                Waiting[kept++] = Waiting[i];
            else
                target.DestroyNow();
        }

        Waiting.RemoveRange(kept, Waiting.Count - kept);
    }

    public static void Clear() => Waiting.Clear();
}
