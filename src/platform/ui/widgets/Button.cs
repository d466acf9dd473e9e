namespace Lumwick.Platform.UI;

/// <summary>A control that reports a click, or the submit key while it is selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Code adds listeners; files name methods.</summary>
    [Authored]
    public CallbackList Clicked { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (Accepts(eventData))
            Click();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsUsable)
            Click();
    }

    /// <summary>Does what a click does.</summary>
    public virtual void Click() => Clicked.Invoke();
}
