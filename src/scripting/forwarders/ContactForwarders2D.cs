namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the beginning of a 2D contact, with the contact's record.</summary>
internal sealed class SceneEventPhysicsContactEnter2D : SceneEventHandler, IContactListener2D
{
    public SimpleEvent1 OnContactEnter2DEvent => field ??= NewEventWithArgument();

    void IContactListener2D.OnContactEnter2D(Contact2D contact) => OnContactEnter2DEvent.Trigger(contact);
}

/// <summary>Relays every step of a 2D contact, with the contact's record.</summary>
internal sealed class SceneEventPhysicsContactStay2D : SceneEventHandler, IContactListener2D
{
    public SimpleEvent1 OnContactStay2DEvent => field ??= NewEventWithArgument();

    void IContactListener2D.OnContactStay2D(Contact2D contact) => OnContactStay2DEvent.Trigger(contact);
}

/// <summary>Relays the end of a 2D contact, with the contact's record.</summary>
internal sealed class SceneEventPhysicsContactExit2D : SceneEventHandler, IContactListener2D
{
    public SimpleEvent1 OnContactExit2DEvent => field ??= NewEventWithArgument();

    void IContactListener2D.OnContactExit2D(Contact2D contact) => OnContactExit2DEvent.Trigger(contact);
}

/// <summary>Relays all three phases of a 2D contact.</summary>
internal sealed class SceneEventPhysicsContact2D : SceneEventHandler, IContactListener2D
{
    public SimpleEvent1 OnContactEnter2DEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnContactStay2DEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnContactExit2DEvent => field ??= NewEventWithArgument();

    void IContactListener2D.OnContactEnter2D(Contact2D contact) => OnContactEnter2DEvent.Trigger(contact);

    void IContactListener2D.OnContactStay2D(Contact2D contact) => OnContactStay2DEvent.Trigger(contact);

    void IContactListener2D.OnContactExit2D(Contact2D contact) => OnContactExit2DEvent.Trigger(contact);
}
