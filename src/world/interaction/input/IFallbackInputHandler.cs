using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Receives the presses that no node takes, with the drag and the release that follow them.</summary>
public interface IFallbackInputHandler
{
    void OnPointerDown(PointerEventData eventData);

    void OnPointerUp(PointerEventData eventData);

    void BeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void EndDrag(PointerEventData eventData);
}

/// <summary>The operations of <see cref="IFallbackInputHandler"/>.</summary>
public enum FallbackEventType
{
    PointerDown,
    PointerUp,
    BeginDrag,
    OnDrag,
    EndDrag,
}
