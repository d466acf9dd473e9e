namespace Story;

/// <summary>Calls each subscriber of a plain delegate in turn; one that throws is logged and the others still run.</summary>
internal static class Subscribers
{
    public static void Raise(Action? subscribers)
    {
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber();
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }
    }

    public static void Raise<T>(Action<T>? subscribers, T argument)
    {
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(argument);
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }
    }
}
