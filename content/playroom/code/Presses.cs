using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>Tells where on the screen, in pixels, a press on its node came down.</summary>
public sealed class Tapped : SceneBehaviour, IPointerDownHandler
{
    public event Action<Vector2>? Tap;

    public void OnPointerDown(PointerEventData eventData) => Tap?.Invoke(eventData.Position);
}
