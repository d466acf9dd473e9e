namespace Lumwick.Zorv;

/// <summary>Counts the running dispatches of an event, so that its snapshot of listeners changes only between them.</summary>
public abstract class SimpleEventBase
{
    private byte _invoking;

    public bool IsInvoking => _invoking != 0;

    protected abstract void UpdateTriggers();

    protected void TryUpdateTriggers()
    {
        if (!IsInvoking)
            UpdateTriggers();
    }

    protected void StartTrigger()
    {
        if (_invoking == byte.MaxValue)
            throw new StackOverflowException();

        _invoking++;
    }

    protected void EndTrigger()
    {
        _invoking--;
        TryUpdateTriggers();
    }
}

/// <summary>
/// An ordered list of listeners. A dispatch, and every dispatch nested in it, calls those that were registered when it began;
/// a listener that throws is logged and the next one runs.
/// </summary>
public abstract class SimpleEventBase<TListener> : SimpleEventBase
    where TListener : Delegate
{
    private readonly List<TListener?> _listeners = [];
    private List<TListener?>? _triggerBuffer;
    private bool _bufferChanged;

    public void AddListener(TListener? listener)
    {
        _listeners.Add(listener);
        OnListenersChanged();
    }

    /// <summary>Removes the first registration of the listener.</summary>
    public void RemoveListener(TListener? listener)
    {
        _listeners.Remove(listener);
        OnListenersChanged();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        OnListenersChanged();
    }

    protected sealed override void UpdateTriggers()
    {
        if (!_bufferChanged)
            return;

        // Most events never get a listener, and are still cleared when their owner ends.
        _triggerBuffer?.Clear();
        if (_listeners.Count > 0)
            (_triggerBuffer ??= []).AddRange(_listeners);

        _bufferChanged = false;
    }

    private protected void Dispatch<TArgs>(TArgs args, Action<TListener, TArgs> call)
    {
        if (_triggerBuffer is null)
            return;

        StartTrigger();
        try
        {
            foreach (var listener in _triggerBuffer)
            {
                try
                {
                    if (listener is not null)
                        call(listener, args);
                }
                catch (Exception failure)
                {
                    EngineLog.Exception(failure);
                }
            }
        }
        finally
        {
            EndTrigger();
        }
    }

    private void OnListenersChanged()
    {
        _bufferChanged = true;
        TryUpdateTriggers();
    }
}
