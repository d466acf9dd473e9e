/*
 * Sends events to listeners by key, and makes the casters that do so. An enum key becomes its
 * name, so enum types with a member of the same name share a key. Send walks the live list of
 * listeners while _evtInvokeCount holds the number of running dispatches, and RemoveListener reads
 * that count to choose between blanking a place and closing the gap.
 */
namespace JQV.Impl.Casting;

/// <summary>Makes the standard casters.</summary>
public sealed class CasterFactory : Cast.ICasterFactory
{
    public Cast.ICaster CreateInstance() => new Caster();
}

/// <summary>The standard caster, for the main thread. Listeners may send, add and remove while they are called.</summary>
public sealed partial class Caster : Cast.ICaster
{
    private const int MaxDepth = byte.MaxValue;

    // A listener that is removed during a dispatch leaves null in its place, so that no walk loses its position.
    private readonly Dictionary<string, List<Delegate?>> _evtDict = [];
    private int _evtInvokeCount;

    public void Add(string key, Action listener) => AddListener(key, listener);

    public void Add(Enum key, Action listener) => AddListener(key.ToString(), listener);

    public void Add(string key, Action<object?> listener) => AddListener(key, listener);

    public void Add(Enum key, Action<object?> listener) => AddListener(key.ToString(), listener);

    public void Remove(string key, Action listener) => RemoveListener(key, listener);

    public void Remove(Enum key, Action listener) => RemoveListener(key.ToString(), listener);

    public void Remove(string key, Action<object?> listener) => RemoveListener(key, listener);

    public void Remove(Enum key, Action<object?> listener) => RemoveListener(key.ToString(), listener);

    public void Remove(string key)
    {
        // A running dispatch holds the list itself, so emptying it is what ends that walk.
        if (_evtDict.Remove(key, out var listeners))
            listeners.Clear();
    }

    public bool Send(Enum key, object? data = null) => Send(key.ToString(), data);

    public bool Send(string key, object? data = null)
    {
        if (!_evtDict.TryGetValue(key, out var listeners))
            return false;
        // Up to 255 dispatches may nest; the next is refused before the count rises, which keeps
        // the count balanced.
        if (_evtInvokeCount == MaxDepth)
            throw new StackOverflowException($"Sending \"{key}\" would nest more than {MaxDepth} dispatches.");

        _evtInvokeCount++;
        // Count is read afresh at each step, so a listener added to this key meanwhile is called
        // in the same walk.
        for (var i = 0; i < listeners.Count; i++)
            Call(listeners[i], data);

        // Gaps are closed by the outermost dispatch alone, since an outer walk of the same list
        // would otherwise skip a listener.
        if (--_evtInvokeCount == 0)
            listeners.RemoveAll(static listener => listener is null);

        return listeners.Count > 0;
    }

    public void Purge()
    {
        _evtDict.Clear();
        _queryDict.Clear();
    }

    private static void Call(Delegate? listener, object? data)
    {
        // Caught for each listener, so that one failure neither stops the others nor leaves
        // _evtInvokeCount too high.
        try
        {
            (listener as Action)?.Invoke();
            (listener as Action<object?>)?.Invoke(data);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    private void AddListener(string key, Delegate listener)
    {
        if (!_evtDict.TryGetValue(key, out var listeners))
            _evtDict[key] = listeners = [];

        // Delegates are equal when target and method are, so a method added twice is called once.
        if (!listeners.Contains(listener))
            listeners.Add(listener);
    }

    private void RemoveListener(string key, Delegate listener)
    {
        if (!_evtDict.TryGetValue(key, out var listeners) || listeners.LastIndexOf(listener) is not (>= 0 and var index))
            return;

        if (_evtInvokeCount > 0)
            listeners[index] = null;
        else
            listeners.RemoveAt(index);
    }
}
