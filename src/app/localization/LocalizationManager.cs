namespace App.Main;

/// <summary>A source of localized texts. Sub-apps bring their own.</summary>
public interface ILocalizable : IDisposable
{
    string DebugName { get; }

    /// <param name="language">Null leaves the choice to the source.</param>
    string GetText(string id, string? language);
}

/// <summary>Holds the one source of localized texts.</summary>
public static class LocalizationManager
{
    static LocalizationManager() => Engine.Stopped += () => Current = null;

    /// <summary>A source that is replaced is not disposed.</summary>
    public static ILocalizable? Current { get; set; }

    public static void Init(ILocalizable localizable) => Current = localizable;

    public static void ClearUp()
    {
        Current?.Dispose();
        Current = null;
    }

    public static string GetText(string id, string? language = null) =>
        (Current ?? throw new InvalidOperationException($"There is no source of localized texts to give \"{id}\"."))
        .GetText(id, language);
}
