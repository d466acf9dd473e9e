namespace Tarnel;

/// <summary>Sends messages, named by id, to the receivers that asked for them, in the order in which they registered.</summary>
/// <remarks>
/// Every dispatch calls a snapshot of the receivers: one that registers during a dispatch is first called by the next one,
/// and one that unregisters is still called by the dispatch that is running.
/// </remarks>
public class EventCaster
{
    private readonly Dictionary<int, List<IReceiver>> _receivers = [];
    private readonly Dictionary<IReceiver, int[]> _messages = new(ReferenceEqualityComparer.Instance);

    /// <summary>A user of the bus.</summary>
    public interface IReceiver
    {
        /// <summary>The message ids that the receiver wants, read once when it registers.</summary>
        int[]? ListenMessages { get; }

        void ExecuteMessage(int message, object?[]? datas);
    }

    /// <summary>
    /// Subscribes the receiver to its message ids; a registered one and one that wants none are left as they are.
    /// </summary>
    public void Register(IReceiver receiver)
    {
        if (_messages.ContainsKey(receiver))
            return;

        var wanted = receiver.ListenMessages;
        if (wanted is null || wanted.Length == 0)
            return;

        var messages = new int[wanted.Length];
        for (var i = 0; i < wanted.Length; i++)
        {
            var message = messages[i] = wanted[i];
            if (!_receivers.TryGetValue(message, out var list))
                _receivers.Add(message, list = []);

            list.Add(receiver);
        }

        _messages.Add(receiver, messages);
    }

    /// <summary>Removes every subscription of the receiver.</summary>
    public void Unregister(IReceiver receiver)
    {
        if (!_messages.Remove(receiver, out var messages))
            return;

        foreach (var message in messages)
        {
            if (!_receivers.TryGetValue(message, out var list))
                continue;

            var index = IndexOf(list, receiver);
            if (index >= 0)
                list.RemoveAt(index);

            if (list.Count == 0)
                _receivers.Remove(message);
        }
    }

    /// <summary>Calls every receiver of the id with the data, unchanged. A receiver's exception ends the dispatch.</summary>
    public void Dispatch(int message, object?[]? datas)
    {
        var receivers = GetTempReceivers(message);
        if (receivers is null)
            return;

        for (var i = 0; i < receivers.Count; i++)
            receivers[i].ExecuteMessage(message, datas);

        Core.List.Release(receivers);
    }

    public void Dispatch(string message, object?[]? datas) => Dispatch(Core.GetID(message), datas);

    /// <summary>A pooled snapshot of the receivers of the id, or null when it has none; give it back to the list pool.</summary>
    public List<IReceiver>? GetTempReceivers(int message)
    {
        if (!_receivers.TryGetValue(message, out var list))
            return null;

        var snapshot = Core.List.Get<IReceiver>();
        snapshot.AddRange(list);
        return snapshot;
    }

    /// <summary>Forgets every receiver.</summary>
    internal void Clear()
    {
        _receivers.Clear();
        _messages.Clear();
    }

    private static int IndexOf(List<IReceiver> list, IReceiver receiver)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], receiver))
                return i;
        }

        return -1;
    }
}
