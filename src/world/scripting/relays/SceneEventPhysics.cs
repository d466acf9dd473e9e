/*
 * Carries physics callbacks from a component on a node to outside listeners. The generic base owns
 * three events, typed by what the engine reports, and four sealed relays cover contacts and
 * volumes in 3D and 2D. Each relay's listener methods trigger the base events, and its public
 * properties expose those same objects under specific names. Clearing is shared in the base and
 * also runs when the component is destroyed, through SceneEventHandler.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The three events that every relay of the physics engine has.</summary>
public abstract class SceneEventPhysics<T> : SceneEventHandler
{
    /// <summary>
    /// Created once and never replaced, so a reference taken through a relay's public property
    /// stays the one that is triggered.
    /// </summary>
    private protected SimpleEvent<T> Enter { get; } = new();

    private protected SimpleEvent<T> Stay { get; } = new();

    private protected SimpleEvent<T> Exit { get; } = new();

    public override void UnHandleAll()
    {
        Enter.RemoveAllListeners();
        Stay.RemoveAllListeners();
        Exit.RemoveAllListeners();
    }
}

/// <summary>Relays 3D contacts.</summary>
public sealed class SceneEventPhysicsContact : SceneEventPhysics<Contact>, IContactListener
{
    /// <summary>
    /// A view of the base event, not a second one, so UnHandleAll in the base clears listeners
    /// added here.
    /// </summary>
    public SimpleEvent<Contact> OnContactEnterEvent => Enter;

    public SimpleEvent<Contact> OnContactStayEvent => Stay;

    public SimpleEvent<Contact> OnContactExitEvent => Exit;

    /// <summary>
    /// Implemented explicitly, so the callback is reached through IContactListener and stays off
    /// the relay's own public members.
    /// </summary>
    void IContactListener.OnContactEnter(Contact contact) => Enter.Trigger(contact);

    void IContactListener.OnContactStay(Contact contact) => Stay.Trigger(contact);

    void IContactListener.OnContactExit(Contact contact) => Exit.Trigger(contact);
}

/// <summary>Relays 2D contacts.</summary>
public sealed class SceneEventPhysicsContact2D : SceneEventPhysics<Contact2D>, IContactListener2D
{
    public SimpleEvent<Contact2D> OnContactEnter2DEvent => Enter;

    public SimpleEvent<Contact2D> OnContactStay2DEvent => Stay;

    public SimpleEvent<Contact2D> OnContactExit2DEvent => Exit;

    void IContactListener2D.OnContactEnter2D(Contact2D contact) => Enter.Trigger(contact);

    void IContactListener2D.OnContactStay2D(Contact2D contact) => Stay.Trigger(contact);

    void IContactListener2D.OnContactExit2D(Contact2D contact) => Exit.Trigger(contact);
}

/// <summary>Relays 3D colliders that pass through a trigger volume.</summary>
public sealed class SceneEventPhysicsVolume : SceneEventPhysics<Collider>, IVolumeListener
{
    /// <summary>
    /// Listeners receive a Collider, not a Contact, so a callback written for one kind of relay
    /// does not fit the other.
    /// </summary>
    public SimpleEvent<Collider> OnVolumeEnterEvent => Enter;

    public SimpleEvent<Collider> OnVolumeStayEvent => Stay;

    public SimpleEvent<Collider> OnVolumeExitEvent => Exit;

    void IVolumeListener.OnVolumeEnter(Collider other) => Enter.Trigger(other);

    void IVolumeListener.OnVolumeStay(Collider other) => Stay.Trigger(other);

    void IVolumeListener.OnVolumeExit(Collider other) => Exit.Trigger(other);
}

/// <summary>Relays 2D colliders that pass through a trigger volume.</summary>
public sealed class SceneEventPhysicsVolume2D : SceneEventPhysics<Collider2D>, IVolumeListener2D
{
    public SimpleEvent<Collider2D> OnVolumeEnter2DEvent => Enter;

    public SimpleEvent<Collider2D> OnVolumeStay2DEvent => Stay;

    public SimpleEvent<Collider2D> OnVolumeExit2DEvent => Exit;

    void IVolumeListener2D.OnVolumeEnter2D(Collider2D other) => Enter.Trigger(other);

    void IVolumeListener2D.OnVolumeStay2D(Collider2D other) => Stay.Trigger(other);

    void IVolumeListener2D.OnVolumeExit2D(Collider2D other) => Exit.Trigger(other);
}
