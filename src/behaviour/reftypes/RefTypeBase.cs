namespace CobaltMarten;

/// <summary>A source that a handle can follow without a delegate of its own.</summary>
internal interface IFollowedSource
{
    /// <summary>Adds the handle after the other listeners, as subscribing its callback to the change event would.</summary>
    void Follow(VariableReferenceBase handle);

    /// <summary>Removes the handle's last registration, as unsubscribing its callback would.</summary>
    void Unfollow(VariableReferenceBase handle);
}

/// <summary>What all value sources share: the change event, and untyped access by way of the typed.</summary>
public abstract class RefTypeBase<T> : IFollowedSource
{
    // Null, the one handle that follows this source and nothing else, or the delegate of all listeners. Most sources have that
    // handle alone, which then needs no callback object; the handle's callback is made as soon as another listener comes.
    private object? _changed;

    public event Action? OnValueChanged
    {
        add
        {
            if (value is not null)
                _changed = Delegate.Combine(Listeners, value);
        }

        remove
        {
            if (value is not null)
                _changed = Delegate.Remove(Listeners, value);
        }
    }

    // The listeners as one delegate, which makes the lone handle's callback.
    private Action? Listeners => _changed is VariableReferenceBase handle ? handle.SourceChanged : (Action?)_changed;

    public abstract T? GetValue();

    /// <returns>Whether the stored value changed.</returns>
    public abstract bool SetValue(T? val);

    public object? GetRawValue() => GetValue();

    /// <summary>Takes a <typeparamref name="T"/> only: an integer is not a float.</summary>
    public virtual bool SetRawValue(object? val) => SetValue((T?)val);

    /// <summary>Announces a change without writing, as after changing a list in place.</summary>
    public void TriggerValueChange()
    {
        if (_changed is VariableReferenceBase handle)
            handle.OnSourceChanged();
        else
            ((Action?)_changed)?.Invoke();
    }

    public virtual void EditorResetValue()
    {
    }

    public void EditorOnValueChanged()
    {
    }

    void IFollowedSource.Follow(VariableReferenceBase handle) =>
        _changed = _changed is null ? handle : Delegate.Combine(Listeners, handle.SourceChanged);

    void IFollowedSource.Unfollow(VariableReferenceBase handle)
    {
        if (ReferenceEquals(_changed, handle))
            _changed = null;
        else if (handle.MadeSourceChanged is { } callback && _changed is Delegate listeners)
            _changed = Delegate.Remove(listeners, callback);
    }

    /// <summary>Exact for numbers and vectors, identity for collections.</summary>
    protected static bool AreEqual(T? left, T? right) => EqualityComparer<T>.Default.Equals(left, right);
}
