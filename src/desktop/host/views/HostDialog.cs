using App.Main;

namespace Orvu.Desktop;

/// <summary>A card over a dimmed screen. It takes all pointers and the back key until it is closed.</summary>
internal abstract class HostDialog : SceneBehaviour
{
    protected const float TitleSize = 40;

    private static readonly Color Dimming = new(0.16f, 0.12f, 0.2f, 0.6f);

    private EventSystem? _ownEvents;

    public bool IsOpen => !IsDestroyed && Node.ActiveSelf;

    /// <summary>Ends the dialog as its cautious answer does.</summary>
    public abstract void Dismiss();

    protected static (T Dialog, Image Card) Create<T>(Vector2 cardSize)
        where T : HostDialog, new()
    {
        var layer = HostStyle.CreateLayer(typeof(T).Name, HostLayer.Dialog, takesInput: true);
        layer.AddCover(Dimming);
        return (layer.Node.AddComponent<T>(), layer.AddPanel("Card", new Rect(-cardSize / 2, cardSize), HostStyle.Paper));
    }

    protected void Close()
    {
        Node.SetActive(false);
        Node.Destroy();
    }

    protected override void OnEnabled() => EscapeHandler.RegisterHandler(OnBackKey);

    /// <summary>The scene beneath may have no event system, or lose it while the dialog is up.</summary>
    protected override void OnFrame()
    {
        if (EventSystem.Current is null)
            _ownEvents = EventSystem.GetOrCreate();
    }

    protected override void OnDisabled()
    {
        EscapeHandler.UnRegisterHandler(OnBackKey);
        _ownEvents.IfAlive()?.Node.Destroy();
    }

    private bool OnBackKey()
    {
        Dismiss();
        return true;
    }
}
