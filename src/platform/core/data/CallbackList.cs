using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>Methods to call, named in a file as <c>[{ "target": "#Door:Hinge", "method": "Open", "argument": 2 }]</c> or added by code.</summary>
public sealed class CallbackList : IShorthand
{
    [Authored]
    private List<Callback> _callbacks = [];

    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Removes the listeners that code has added; the authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Calls the authored methods whose target lives, then the listeners. An exception is logged and the rest go on.</summary>
    public void Invoke()
    {
        foreach (var callback in _callbacks)
        {
            if (callback.target.IsAlive())
                NamedMethods.TryCall(callback.target, callback.method, callback.argument);
        }

        _listeners.Raise();
    }

    bool IShorthand.TryRead(DataValue value)
    {
        if (value.Kind != JsonValueKind.Array)
            return false;

        _callbacks = [.. value.Items.Select(Read)];
        return true;
    }

    private static Callback Read(DataValue value)
    {
        var callback = new Callback();
        value.ReadFieldsInto(callback, except: nameof(Callback.argument));
        var argument = value[nameof(Callback.argument)];
        var target = callback.target ?? throw value.Error("A callback needs a target.");

        // Given a node, the method may also be that of one of its components.
        EngineObject[] candidates = [target, .. (target as SceneNode)?.GetComponents<Component>() ?? []];
        foreach (var candidate in candidates)
        {
            foreach (var (_, parameter) in NamedMethods.Find(candidate.GetType(), callback.method))
            {
                if (parameter is null != argument is null)
                    continue;

                callback.target = candidate;
                callback.argument = argument?.As(parameter!);
                return callback;
            }
        }

        throw value.Error($"{target} has no method \"{callback.method}\" that takes {(argument is null ? "no" : "one")} argument.");
    }

    private sealed class Callback
    {
        public EngineObject? target;
        public string method = "";
        public object? argument;
    }
}
