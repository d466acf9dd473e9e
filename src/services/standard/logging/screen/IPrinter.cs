namespace JQV.Impl.Logging;

/// <summary>Shows one kind of text on the screen.</summary>
internal interface IPrinter
{
    /// <summary>Stays off outside debug builds.</summary>
    bool Enabled { get; set; }

    Log.PrintScreenType Type { get; }

    /// <summary>The flags of the sources to show; 0 for all.</summary>
    int LogFilter { get; set; }

    void Print(Log.PrintScreenOptions options);

    void BatchPrint(IReadOnlyList<Log.PrintScreenOptions> contents);

    void Clear();
}
