namespace Lumwick.Zorv;

/// <summary>Fires the entries of <see cref="UnsafeGlobalTimer"/> every frame, in the order in which they were added.</summary>
internal sealed class UnsafeGlobalTimerScript : LazySceneSingleton<UnsafeGlobalTimerScript>
{
    private readonly List<Data> _entries = [];

    public static UnsafeGlobalTimer.ID Add(Data entry)
    {
        Ins?._entries.Add(entry);
        return entry.Id;
    }

    public static void RemoveWhere(Predicate<Data> matches)
    {
        if (Current is not { } host)
            return;

        foreach (var entry in host._entries)
            entry.Removed |= matches(entry);
    }

    protected override void OnAwake()
    {
        Node.KeepAcrossScenes();
        Transform.SetParent(GlobalObject.Ins.Transform);
    }

    protected override void OnFrame()
    {
        _entries.RemoveAll(static entry => entry.Removed);

        // By index, so that an entry added by a callback has its turn in this frame.
        for (var i = 0; i < _entries.Count; i++)
            _entries[i].Advance(Time.Delta);
    }

    internal sealed class Data(UnsafeGlobalTimer.ID id, Action onTimer, float timeout, bool isInterval, float timeNow)
    {
        public UnsafeGlobalTimer.ID Id => id;

        public Action OnTimer => onTimer;

        public bool Removed { get; set; }

        public void Advance(float delta)
        {
            if (Removed)
                return;

            if (timeout > 0)
            {
                timeNow += delta;
                if (timeNow <= timeout)
                    return;

                timeNow %= timeout;
            }

            onTimer();
            Removed |= !isInterval;
        }
    }
}
