using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>
/// Methods to call, named in a file as <c>[{ "target": "#Door:Hinge", "method": "Open", "argument": 2 }]</c> or added by code.
/// </summary>
public sealed class CallbackList : IShorthand
{
    [Authored]
    private List<Callback> _callbacks = [];

    private Action? _listeners;
    private Action<object?>? _valueListeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Adds a listener that is given the event's value.</summary>
    public void AddValueListener(Action<object?> listener) => _valueListeners += listener;

    public void RemoveValueListener(Action<object?> listener) => _valueListeners -= listener;

    /// <summary>Removes the listeners that code has added; the authored ones stay.</summary>
    public void RemoveAllListeners() => (_listeners, _valueListeners) = (null, null);

    /// <summary>
    /// Calls the authored methods whose target lives, then the listeners. An exception is logged and the rest go on.
    /// </summary>
    public void Invoke() => Invoke(null);

    /// <summary>The same for an event with a value, which a callback takes by saying <c>"passValue": true</c>.</summary>
    public void Invoke(object? value)
    {
        CallAuthored(value, guarded: true);
        _listeners.Raise();
        _valueListeners.Raise(value);
    }

    /// <summary>The same for a caller that reports failures itself: the first exception ends the calls and reaches it.</summary>
    public void InvokeUnguarded()
    {
        CallAuthored(null, guarded: false);
        _listeners?.Invoke();
        _valueListeners?.Invoke(null);
    }

    bool IShorthand.TryRead(DataValue value)
    {
        if (value.Kind != JsonValueKind.Array)
            return false;

        _callbacks = [.. value.Items.Select(Read)];
        return true;
    }

    private void CallAuthored(object? value, bool guarded)
    {
        foreach (var callback in _callbacks)
        {
            if (callback.target.IsAlive())
                NamedMethods.TryCall(callback.target, callback.method, callback.passValue ? value : callback.argument, guarded);
        }
    }

    private static Callback Read(DataValue value)
    {
        var callback = new Callback();
        value.ReadFieldsInto(callback, except: nameof(Callback.argument));
        var argument = value[nameof(Callback.argument)];
        var target = callback.target ?? throw value.Error("A callback needs a target.");
        var takesOne = callback.passValue || argument is not null;

        // Given a node, the method may also be that of one of its components.
        EngineObject[] candidates = [target, .. (target as SceneNode)?.GetComponents<Component>() ?? []];
        foreach (var candidate in candidates)
        {
            foreach (var (_, parameter) in NamedMethods.Find(candidate.GetType(), callback.method))
            {
                if (parameter is null == takesOne)
                    continue;

                callback.target = candidate;
                callback.argument = argument?.As(parameter!);
                return callback;
            }
        }

        throw value.Error($"{target} has no method \"{callback.method}\" that takes {(takesOne ? "one" : "no")} argument.");
    }

    private sealed class Callback
    {
        public EngineObject? target;
        public string method = "";
        public object? argument;
        public bool passValue = false;
    }
}
