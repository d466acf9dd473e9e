namespace Lumwick.Orvu.Kits;

/// <summary>
/// A controller whose per-frame logic sub-app code plugs in; that logic takes control and moves the content itself.
/// </summary>
public class CustomControllerBase : SceneBehaviour, IScrollController
{
    public int priority;
    public Action? customUpdate;

    public int Priority => priority;

    public virtual void SetScroll(ScrollPanel scroll)
    {
    }

    protected override void OnFrame() => customUpdate?.Invoke();
}
