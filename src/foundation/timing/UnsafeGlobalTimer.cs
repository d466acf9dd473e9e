namespace Lumwick.Zorv;

/// <summary>
/// App-wide timers on scaled frame time, in seconds. Unsafe in two ways: an entry outlives its owner until it is removed, and a
/// callback that throws costs the later entries their turn in that frame.
/// </summary>
public static class UnsafeGlobalTimer
{
    public static ID AddTimeout(object? refObj, Action action, float timeout)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfLessThan(timeout, 0);
        return UnsafeGlobalTimerScript.Add(new(new(refObj), action, timeout, isInterval: false, timeNow: 0));
    }

    /// <summary>The excess of each period carries over, but a frame that spans several periods fires once.</summary>
    public static ID AddInterval(object? refObj, Action action, float interval, bool runAtStart = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfLessThan(interval, 0);
        return UnsafeGlobalTimerScript.Add(new(new(refObj), action, interval, isInterval: true, runAtStart ? interval : 0));
    }

    public static ID AddFrameLoop(object? refObj, Action action) => AddInterval(refObj, action, 0);

    public static void Remove(ID? id) => UnsafeGlobalTimerScript.RemoveWhere(entry => entry.Id == id);

    /// <summary>Removes every entry with this callback, whatever its owner.</summary>
    public static void Remove(Action? action) => UnsafeGlobalTimerScript.RemoveWhere(entry => entry.OnTimer == action);

    public static void RemoveAll(object? refObj)
    {
        if (refObj is not null)
            UnsafeGlobalTimerScript.RemoveWhere(entry => entry.Id.RefObj == refObj);
    }

    /// <summary>Identifies one entry.</summary>
    public sealed class ID(object? refObj)
    {
        public object? RefObj { get; } = refObj;
    }
}
