namespace Lumwick.Platform.UI;

/// <summary>Which of a family of buttons are down, and which changed in this frame.</summary>
internal sealed class ButtonStates<TButton>
    where TButton : struct, Enum
{
    private readonly HashSet<TButton> _changed = [];

    public HashSet<TButton> Held { get; } = [];

    public bool AnyChanged => _changed.Count > 0;

    public bool WasPressed(TButton button) => _changed.Contains(button) && Held.Contains(button);

    public bool WasReleased(TButton button) => _changed.Contains(button) && !Held.Contains(button);

    public void BeginFrame() => _changed.Clear();

    /// <summary>False when the button has already changed in this frame.</summary>
    public bool TrySet(TButton button, bool down)
    {
        if (down == Held.Contains(button))
            return true;

        if (!_changed.Add(button))
            return false;

        return down ? Held.Add(button) : Held.Remove(button);
    }
}
