namespace Lumwick.Platform;

/// <summary>Turns the pairs that touch in each step into enter, stay and exit callbacks.</summary>
internal sealed class ContactTracker<TCollider, TBody>(Func<TCollider, TCollider, bool, Contact<TCollider, TBody>> create)
    where TCollider : ColliderBase where TBody : SceneBehaviour
{
    private readonly OrderedDictionary<(TCollider Own, TCollider Other, bool IsVolume, int Epoch), Contact<TCollider, TBody>> _contacts = [];
    private int _step = 1;

    /// <summary>Whether the node of a collider or of its body has a listener of that kind.</summary>
    public static bool IsHeard<TListener>(TCollider collider, TBody? body) where TListener : class =>
        collider.GetComponent<TListener>() is not null
        || (body is not null && body.Node != collider.Node && body.GetComponent<TListener>() is not null);

    /// <summary>Notes a pair of this step, and gives its record to add points to. A new epoch makes it a new contact.</summary>
    public Contact<TCollider, TBody> Touch(TCollider own, TCollider other, bool isVolume, int epoch = 0)
    {
        if (!_contacts.TryGetValue((own, other, isVolume, epoch), out var contact))
        {
            _contacts.Add((own, other, isVolume, epoch), contact = create(own, other, isVolume));
            contact.Seen = (_step, 0);
        }

        if (contact.Seen.Last != _step)
            contact.PointList.Clear();

        contact.Seen = (contact.Seen.First, _step);
        return contact;
    }

    /// <summary>Exits come first, so that a contact that begins anew has ended before.</summary>
    public void EndStep()
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            var contact = _contacts.GetAt(i).Value;
            if (contact.Seen.Last == _step)
                continue;

            _contacts.RemoveAt(i--);
            contact.PointList.Clear();
            Deliver(contact, ContactPhase.Exit);
        }

        foreach (var (_, contact) in _contacts)
        {
            if (contact.Collider.IsAlive())
                Deliver(contact, contact.Seen.First == _step ? ContactPhase.Enter : ContactPhase.Stay);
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
}
