/*
 * Passes the engine's contact and overlap callbacks on to delegates that scripts supply. The
 * generic base stores one delegate per phase and Set fills them; each sealed class fixes the data
 * type, implements the matching listener interface and invokes the delegate of the phase reported.
 * A phase whose delegate is null is ignored, so nothing needs to be set before the first event
 * arrives.
 */
namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Holds one callback, or none, for each phase of a node's contacts or overlaps. Setting them replaces all three.
/// </summary>
public abstract class ColliderRelay<T> : SceneBehaviour
{
    /// <summary>
    /// Assigned only through Set; the relays derived in this assembly can read it but not change
    /// it.
    /// </summary>
    private protected Action<T>? EnterAction { get; private set; }

    private protected Action<T>? StayAction { get; private set; }

    private protected Action<T>? ExitAction { get; private set; }

    /// <summary>
    /// A null clears its phase rather than keeping the old callback, so a caller that wants to
    /// change one phase must pass the other two again.
    /// </summary>
    internal void Set(Action<T>? enter, Action<T>? stay, Action<T>? exit) =>
        (EnterAction, StayAction, ExitAction) = (enter, stay, exit);
}

/// <summary>Relays 3D contacts.</summary>
public sealed class SceneOnContact : ColliderRelay<Contact>, IContactListener
{
    public void OnContact(Action<Contact>? enter, Action<Contact>? stay, Action<Contact>? exit) => Set(enter, stay, exit);

    /// <summary>
    /// Explicit implementation keeps this off the relay's own public surface, where OnContact means
    /// setting the callbacks.
    /// </summary>
    void IContactListener.OnContactEnter(Contact contact) => EnterAction?.Invoke(contact);

    void IContactListener.OnContactStay(Contact contact) => StayAction?.Invoke(contact);

    void IContactListener.OnContactExit(Contact contact) => ExitAction?.Invoke(contact);
}

/// <summary>Relays 3D overlaps, with the other collider.</summary>
public sealed class SceneOnVolume : ColliderRelay<Collider>, IVolumeListener
{
    public void OnVolume(Action<Collider>? enter, Action<Collider>? stay, Action<Collider>? exit) => Set(enter, stay, exit);

    void IVolumeListener.OnVolumeEnter(Collider other) => EnterAction?.Invoke(other);

    void IVolumeListener.OnVolumeStay(Collider other) => StayAction?.Invoke(other);

    void IVolumeListener.OnVolumeExit(Collider other) => ExitAction?.Invoke(other);
}

/// <summary>Relays 2D contacts.</summary>
public sealed class SceneContact2D : ColliderRelay<Contact2D>, IContactListener2D
{
    public void OnContact2D(Action<Contact2D>? enter, Action<Contact2D>? stay, Action<Contact2D>? exit) => Set(enter, stay, exit);

    void IContactListener2D.OnContactEnter2D(Contact2D contact) => EnterAction?.Invoke(contact);

    void IContactListener2D.OnContactStay2D(Contact2D contact) => StayAction?.Invoke(contact);

    void IContactListener2D.OnContactExit2D(Contact2D contact) => ExitAction?.Invoke(contact);
}

/// <summary>Relays 2D overlaps, with the other collider.</summary>
public sealed class SceneVolume2D : ColliderRelay<Collider2D>, IVolumeListener2D
{
    public void OnVolume2D(Action<Collider2D>? enter, Action<Collider2D>? stay, Action<Collider2D>? exit) =>
        Set(enter, stay, exit);

    /// <summary>
    /// The delegate is read at each event, so callbacks replaced during an enter already apply to
    /// the next stay.
    /// </summary>
    void IVolumeListener2D.OnVolumeEnter2D(Collider2D other) => EnterAction?.Invoke(other);

    void IVolumeListener2D.OnVolumeStay2D(Collider2D other) => StayAction?.Invoke(other);

    void IVolumeListener2D.OnVolumeExit2D(Collider2D other) => ExitAction?.Invoke(other);
}
