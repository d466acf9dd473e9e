namespace Lumwick.Orvu.SubAppSys;

/// <summary>Runs at most one integrity check for each sub-app, and shares it among all who ask.</summary>
public static class SubAppIntegrityChecker
{
    private const float CleanUpSeconds = 1f;

    private static readonly List<ICheckProcess> Running = [];
    private static ICheckProvider? _checkProvider;
    private static UnsafeGlobalTimer.ID? _timer;

    static SubAppIntegrityChecker() => Engine.Stopped += () =>
    {
        Running.Clear();
        (_checkProvider, _timer) = (null, null);
    };

    public static void SetInstance(ICheckProvider provider) => _checkProvider = provider;

    /// <summary>A finished check is still handed out for up to a second; after that a new one starts.</summary>
    public static ICheckProcess Check(string subAppId)
    {
        var provider = _checkProvider ?? throw new NullReferenceException("please call SetInstance first");
        if (Running.Find(process => process.Id == subAppId) is { } running)
            return running;

        var created = provider.CreateChecker(subAppId)
            ?? throw new NullReferenceException(
                $"Cannot create ICheckProcess from ICheckProvider: {provider.GetType().FullName}");
        Running.Add(created);
        _timer ??= UnsafeGlobalTimer.AddInterval(Running, OnTimer, CleanUpSeconds, runAtStart: true);
        return created;
    }

    /// <summary>Forgets the finished checks.</summary>
    public static void OnTimer()
    {
        Running.RemoveAll(process => process.IsDone);
        if (Running.Count > 0)
            return;

        UnsafeGlobalTimer.Remove(_timer);
        _timer = null;
    }
}
