namespace Story;

/// <summary>An authored analytics entry: the event reported when the chain enters the named big interactive.</summary>
public sealed class BigInteractiveEvent
{
    public string Name = "";
    public string Event = "";
}
