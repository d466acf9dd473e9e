namespace Lumwick.Platform;

/// <summary>
/// Hears, after each step, of the 3D contacts of its node's colliders and body. It may move or destroy anything.
/// </summary>
public interface IContactListener
{
    void OnContactEnter(Contact contact)
    {
    }

    void OnContactStay(Contact contact)
    {
    }

    void OnContactExit(Contact contact)
    {
    }
}

/// <summary>
/// Hears of 3D triggers, both on the trigger's side and on the side of what enters it. One of the two needs a body.
/// </summary>
public interface IVolumeListener
{
    void OnVolumeEnter(Collider other)
    {
    }

    void OnVolumeStay(Collider other)
    {
    }

    void OnVolumeExit(Collider other)
    {
    }
}

/// <inheritdoc/>
public sealed class Contact : Contact<Collider, RigidBody>
{
    internal Contact(Collider own, Collider other)
        : base(own, own.Body, other, other.Body)
    {
    }

    internal override void Tell(SceneBehaviour listener, ContactPhase phase)
    {
        var (contacts, volumes) = IsVolume
            ? (null, listener as IVolumeListener)
            : (listener as IContactListener, (IVolumeListener?)null);
        switch (phase)
        {
            case ContactPhase.Enter:
                contacts?.OnContactEnter(this);
                volumes?.OnVolumeEnter(Collider);
                break;
            case ContactPhase.Stay:
                contacts?.OnContactStay(this);
                volumes?.OnVolumeStay(Collider);
                break;
            case ContactPhase.Exit:
                contacts?.OnContactExit(this);
                volumes?.OnVolumeExit(Collider);
                break;
        }
    }
}
