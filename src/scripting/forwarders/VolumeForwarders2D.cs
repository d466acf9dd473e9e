namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the beginning of a 2D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeEnter2D : SceneEventHandler, IVolumeListener2D
{
    public SimpleEvent1 OnVolumeEnter2DEvent => field ??= NewEventWithArgument();

    void IVolumeListener2D.OnVolumeEnter2D(Collider2D other) => OnVolumeEnter2DEvent.Trigger(other);
}

/// <summary>Relays every step of a 2D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeStay2D : SceneEventHandler, IVolumeListener2D
{
    public SimpleEvent1 OnVolumeStay2DEvent => field ??= NewEventWithArgument();

    void IVolumeListener2D.OnVolumeStay2D(Collider2D other) => OnVolumeStay2DEvent.Trigger(other);
}

/// <summary>Relays the end of a 2D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeExit2D : SceneEventHandler, IVolumeListener2D
{
    public SimpleEvent1 OnVolumeExit2DEvent => field ??= NewEventWithArgument();

    void IVolumeListener2D.OnVolumeExit2D(Collider2D other) => OnVolumeExit2DEvent.Trigger(other);
}

/// <summary>Relays all three phases of a 2D overlap.</summary>
public sealed class SceneEventPhysicsVolume2D : SceneEventHandler, IVolumeListener2D
{
    public SimpleEvent1 OnVolumeEnter2DEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnVolumeStay2DEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnVolumeExit2DEvent => field ??= NewEventWithArgument();

    void IVolumeListener2D.OnVolumeEnter2D(Collider2D other) => OnVolumeEnter2DEvent.Trigger(other);

    void IVolumeListener2D.OnVolumeStay2D(Collider2D other) => OnVolumeStay2DEvent.Trigger(other);

    void IVolumeListener2D.OnVolumeExit2D(Collider2D other) => OnVolumeExit2DEvent.Trigger(other);
}
