namespace Lumwick.Orvu.Kits;

/// <summary>Tells of a touch that begins on its node in a render texture.</summary>
public sealed class VDownEvent : VBaseEvent
{
    private Action? _downAction1;
    private Action<VDownEvent>? _downAction2;

    public void OnVDown(Action? callback) => _downAction1 = callback;

    public void OnVDown(Action<VDownEvent>? callback) => _downAction2 = callback;

    public override void Began(Vector2 screenPosition)
    {
        _downAction1?.Invoke();
        _downAction2?.Invoke(this);
    }
}

/// <summary>Tells of a touch that began on its node in a render texture and is lifted over it.</summary>
public sealed class VClickEvent : VBaseEvent
{
    private Action? _clickAction1;
    private Action<VClickEvent>? _clickAction2;

    public void OnVClick(Action? callback) => _clickAction1 = callback;

    public void OnVClick(Action<VClickEvent>? callback) => _clickAction2 = callback;

    public override void Ended(Vector2 screenPosition)
    {
        if (!IsHit(screenPosition))
            return;

        _clickAction1?.Invoke();
        _clickAction2?.Invoke(this);
    }
}
