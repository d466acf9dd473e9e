using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>Tells where on the screen, in pixels, a press on its node came down.</summary>
public sealed class Tapped : SceneBehaviour, IPointerDownHandler
{
    public event Action<Vector2>? Tap;

    public void OnPointerDown(PointerEventData eventData) => Tap?.Invoke(eventData.Position);
}

/// <summary>
/// Tells where on the screen, in pixels, the finger that pressed its node let go, wherever that was. It is the first finger
/// that pressed while none held the node, as a swipe's is; others that come and go meanwhile are left alone.
/// </summary>
public sealed class Lifted : SceneBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private int _pointer = NoPointer;

    public event Action<Vector2>? Lift;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer == NoPointer)
            _pointer = eventData.PointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
            return;

        _pointer = NoPointer;
        Lift?.Invoke(eventData.Position);
    }
}
