namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the beginning of a 3D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeEnter : SceneEventHandler, IVolumeListener
{
    public SimpleEvent1 OnVolumeEnterEvent => field ??= NewEventWithArgument();

    void IVolumeListener.OnVolumeEnter(Collider other) => OnVolumeEnterEvent.Trigger(other);
}

/// <summary>Relays every step of a 3D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeStay : SceneEventHandler, IVolumeListener
{
    public SimpleEvent1 OnVolumeStayEvent => field ??= NewEventWithArgument();

    void IVolumeListener.OnVolumeStay(Collider other) => OnVolumeStayEvent.Trigger(other);
}

/// <summary>Relays the end of a 3D overlap, with the other collider.</summary>
public sealed class SceneEventPhysicsVolumeExit : SceneEventHandler, IVolumeListener
{
    public SimpleEvent1 OnVolumeExitEvent => field ??= NewEventWithArgument();

    void IVolumeListener.OnVolumeExit(Collider other) => OnVolumeExitEvent.Trigger(other);
}

/// <summary>Relays all three phases of a 3D overlap.</summary>
public sealed class SceneEventPhysicsVolume : SceneEventHandler, IVolumeListener
{
    public SimpleEvent1 OnVolumeEnterEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnVolumeStayEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnVolumeExitEvent => field ??= NewEventWithArgument();

    void IVolumeListener.OnVolumeEnter(Collider other) => OnVolumeEnterEvent.Trigger(other);

    void IVolumeListener.OnVolumeStay(Collider other) => OnVolumeStayEvent.Trigger(other);

    void IVolumeListener.OnVolumeExit(Collider other) => OnVolumeExitEvent.Trigger(other);
}
