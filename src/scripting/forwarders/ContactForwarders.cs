namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the beginning of a 3D contact, with the contact's record.</summary>
public sealed class SceneEventPhysicsContactEnter : SceneEventHandler, IContactListener
{
    public SimpleEvent1 OnContactEnterEvent => field ??= NewEventWithArgument();

    void IContactListener.OnContactEnter(Contact contact) => OnContactEnterEvent.Trigger(contact);
}

/// <summary>Relays every step of a 3D contact, with the contact's record.</summary>
public sealed class SceneEventPhysicsContactStay : SceneEventHandler, IContactListener
{
    public SimpleEvent1 OnContactStayEvent => field ??= NewEventWithArgument();

    void IContactListener.OnContactStay(Contact contact) => OnContactStayEvent.Trigger(contact);
}

/// <summary>Relays the end of a 3D contact, with the contact's record.</summary>
public sealed class SceneEventPhysicsContactExit : SceneEventHandler, IContactListener
{
    public SimpleEvent1 OnContactExitEvent => field ??= NewEventWithArgument();

    void IContactListener.OnContactExit(Contact contact) => OnContactExitEvent.Trigger(contact);
}

/// <summary>Relays all three phases of a 3D contact.</summary>
public sealed class SceneEventPhysicsContact : SceneEventHandler, IContactListener
{
    public SimpleEvent1 OnContactEnterEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnContactStayEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnContactExitEvent => field ??= NewEventWithArgument();

    void IContactListener.OnContactEnter(Contact contact) => OnContactEnterEvent.Trigger(contact);

    void IContactListener.OnContactStay(Contact contact) => OnContactStayEvent.Trigger(contact);

    void IContactListener.OnContactExit(Contact contact) => OnContactExitEvent.Trigger(contact);
}
