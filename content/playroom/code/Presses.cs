using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>Tells where on the screen, in pixels, a press on its node came down.</summary>
public sealed class Tapped : SceneBehaviour, IPointerDownHandler
{
    public event Action<Vector2>? Tap;

    public void OnPointerDown(PointerEventData eventData) => Tap?.Invoke(eventData.Position);
}

/// <summary>Tells where on the screen, in pixels, a finger that pressed its node let go, wherever that was.</summary>
public sealed class Lifted : SceneBehaviour, IPointerUpHandler
{
    public event Action<Vector2>? Lift;

    public void OnPointerUp(PointerEventData eventData) => Lift?.Invoke(eventData.Position);
}
