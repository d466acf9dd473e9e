namespace Lumwick.Platform;

/// <summary>Turns the pairs that touch in each step into enter, stay and exit callbacks.</summary>
internal sealed class ContactTracker<TCollider, TBody>(Func<TCollider, TCollider, bool, Contact<TCollider, TBody>> create)
    where TCollider : ColliderBase where TBody : SceneBehaviour
{
    private readonly OrderedDictionary<Key, Contact<TCollider, TBody>> _contacts = [];
    private int _step = 1;

    /// <summary>Whether the node of a collider or of its body has a listener of that kind.</summary>
    public static bool IsHeard<TListener>(TCollider collider, TBody? body) where TListener : class =>
        collider.GetComponent<TListener>() is not null
        || (body is not null && body.Node != collider.Node && body.GetComponent<TListener>() is not null);

    /// <summary>
    /// Notes a pair of this step, and gives its record to add points to. Another body or a new epoch makes it a new contact.
    /// </summary>
    public Contact<TCollider, TBody> Touch(
        (TCollider Collider, TBody? Body) own, (TCollider Collider, TBody? Body) other, bool isVolume, int epoch = 0)
    {
        var key = new Key(own, other, isVolume, epoch);
        if (!_contacts.TryGetValue(key, out var contact))
            _contacts.Add(key, contact = create(own.Collider, other.Collider, isVolume));

        if (contact.LastStep != _step)
            contact.PointList.Clear();

        contact.LastStep = _step;
        return contact;
    }

    /// <summary>Exits come first, so that a contact that begins anew has ended before.</summary>
    public void EndStep()
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            var contact = _contacts.GetAt(i).Value;
            if (contact.LastStep == _step)
                continue;

            _contacts.RemoveAt(i--);
            contact.PointList.Clear();
            if (contact.HasBegun)
                Deliver(contact, ContactPhase.Exit);
        }

        foreach (var (_, contact) in _contacts)
        {
            if (contact.Collider.IsDestroyed)
                continue;

            Deliver(contact, contact.HasBegun ? ContactPhase.Stay : ContactPhase.Enter);
            contact.HasBegun = true;
        }

        _step++;
    }

    private static void Deliver(Contact<TCollider, TBody> contact, ContactPhase phase)
    {
        Deliver(contact.OwnCollider.Node, contact, phase);
        if (contact.OwnBody is { } body && body.Node != contact.OwnCollider.Node)
            Deliver(body.Node, contact, phase);
    }

    private static void Deliver(SceneNode node, Contact<TCollider, TBody> contact, ContactPhase phase)
    {
        using var _ = ListPool<SceneBehaviour>.Rent(out var listeners);
        foreach (var listener in node.GetComponents(listeners))
        {
            if (listener.IsActiveAndEnabled)
                Guarded.Call(listener, (contact, phase), static (self, news) => news.contact.Tell(self, news.phase));
        }
    }

    private readonly record struct Key((TCollider, TBody?) Own, (TCollider, TBody?) Other, bool IsVolume, int Epoch);
}
