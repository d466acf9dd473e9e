namespace Lumwick.Platform;

/// <summary>
/// Hears, after each step, of the 2D contacts of its node's colliders and body. It may move or destroy anything.
/// </summary>
public interface IContactListener2D
{
    void OnContactEnter2D(Contact2D contact)
    {
    }

    void OnContactStay2D(Contact2D contact)
    {
    }

    void OnContactExit2D(Contact2D contact)
    {
    }
}

/// <summary>
/// Hears of 2D triggers, both on the trigger's side and on the side of what enters it. One of the two needs a body.
/// </summary>
public interface IVolumeListener2D
{
    void OnVolumeEnter2D(Collider2D other)
    {
    }

    void OnVolumeStay2D(Collider2D other)
    {
    }

    void OnVolumeExit2D(Collider2D other)
    {
    }
}

/// <inheritdoc/>
public sealed class Contact2D : Contact<Collider2D, RigidBody2D>
{
    internal Contact2D(Collider2D own, Collider2D other)
        : base(own, own.Body, other, other.Body)
    {
    }

    internal override void Tell(SceneBehaviour listener, ContactPhase phase)
    {
        var (contacts, volumes) = IsVolume
            ? (null, listener as IVolumeListener2D)
            : (listener as IContactListener2D, (IVolumeListener2D?)null);
        switch (phase)
        {
            case ContactPhase.Enter:
                contacts?.OnContactEnter2D(this);
                volumes?.OnVolumeEnter2D(Collider);
                break;
            case ContactPhase.Stay:
                contacts?.OnContactStay2D(this);
                volumes?.OnVolumeStay2D(Collider);
                break;
            case ContactPhase.Exit:
                contacts?.OnContactExit2D(this);
                volumes?.OnVolumeExit2D(Collider);
                break;
        }
    }
}
