using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A recogniser of one kind of pointer event on its node, with a plain and a typed callback; the plain one runs first.
/// </summary>
public abstract class PointerRecogniser<T> : SceneBehaviour
    where T : PointerRecogniser<T>
{
    private Action? _plain;
    private Action<T>? _typed;

    /// <summary>The record of the last event received.</summary>
    public PointerEventData? PointerEvent { get; set; }

    private protected void SetCallback(Action? callback) => _plain = callback;

    private protected void SetCallback(Action<T>? callback) => _typed = callback;

    private protected void Raise(PointerEventData eventData)
    {
        PointerEvent = eventData;
        _plain?.Invoke();
        _typed?.Invoke((T)this);
    }
}

/// <summary>Tells of clicks on its node.</summary>
public sealed class ClickEvent : PointerRecogniser<ClickEvent>, IPointerClickHandler
{
    public void OnClick(Action? callback) => SetCallback(callback);

    public void OnClick(Action<ClickEvent>? callback) => SetCallback(callback);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Raise(eventData);
}

/// <summary>Tells of presses on its node.</summary>
public sealed class DownEvent : PointerRecogniser<DownEvent>, IPointerDownHandler
{
    public void OnDown(Action? callback) => SetCallback(callback);

    public void OnDown(Action<DownEvent>? callback) => SetCallback(callback);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Raise(eventData);
}

/// <summary>Tells of releases of pointers that were pressed on its node.</summary>
public sealed class UpEvent : PointerRecogniser<UpEvent>, IPointerUpHandler
{
    public void OnUp(Action? callback) => SetCallback(callback);

    public void OnUp(Action<UpEvent>? callback) => SetCallback(callback);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Raise(eventData);
}
