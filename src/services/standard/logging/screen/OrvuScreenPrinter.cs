/*
 * Routes each text to the printer of its type, or queues it when that printer is off or its filter
 * rejects the text. Switches and filters are changed through Configure, which hands over the
 * waiting texts that now fit. AddCheats ties this to the app: it restores the log printer's state
 * from the stored settings and adds the switches to the debug panel, whose options page later
 * changes the filter through SetLogFilter.
 */
using static JQV.Log;
using LogFilter = Lumwick.Orvu.Product.Analytics.LogFilter;

namespace JQV.Impl.Logging;

/// <summary>Shows texts over the app in debug builds. The latest that are not shown wait for a printer to take them.</summary>
public sealed class OrvuScreenPrinter : IScreenPrinter
{
    internal const string SettingsRegion = ".orvu";
    internal const string FilterKey = "OrvuScreenPrinter.LogFilter";

    private const string EnabledKey = "OrvuScreenPrinter.LogPrinterEnabled";
    private const int MaxQueued = 20;
    private const LogFilter DefaultFilter = LogFilter.Common | LogFilter.UMeng | LogFilter.Nerith | LogFilter.Nerith2;

    private readonly List<IPrinter> _printers = [new LogPrinter(), new SubtitlePrinter()];
    private readonly List<PrintScreenOptions> _queuedContents = [];

    /// <summary>Applies the stored settings to the installed printer, and publishes its debug options.</summary>
    public static void AddCheats()
    {
        if (ScreenPrinter is not OrvuScreenPrinter printer || Save.Regions?[SettingsRegion] is not { } settings)
            return;

        // Defaults are written only where a key is missing, so a stored choice is kept, even a
        // filter of 0.
        if (!settings.Has(FilterKey))
            settings.IntValue[FilterKey] = (int)DefaultFilter;
        if (!settings.Has(EnabledKey))
            settings.BoolValue[EnabledKey] = false;

        printer.SetEnable(PrintScreenType.Log, settings.BoolValue[EnabledKey]);
        printer.SetLogFilter(PrintScreenType.Log, settings.IntValue[FilterKey]);

        var chinese = Sys.Info.Language == "zh";
        Cheat.AddCheatGroup(Cheat.SystemGroupName,
        [
            Switch(chinese ? "屏显日志开关" : "Enable Screen Log", PrintScreenType.Log),
            Cheat.Entry.Button(
                chinese ? "屏显日志设置" : "Screen Log Options", () => CheatPanelLogFilterSettings.ShowSettings(PrintScreenType.Log)),
            Switch(chinese ? "显示字幕" : "Display Subtitles", PrintScreenType.Subtitle),
        ]);

        Cheat.Entry Switch(string label, PrintScreenType type) =>
            Cheat.Entry.BoolField(label, printer.GetEnable(type), on => printer.SetEnable(type, on));
    }

    public void PrintScreen(PrintScreenOptions options)
    {
        // A text without a source (filter 0 or less) skips the filter test and needs only an
        // enabled printer of its type.
        if (Find(options.type) is { Enabled: true } printer && (options.filter <= 0 || Passes(options, printer)))
        {
            printer.Print(options);
            return;
        }

        // Drops the oldest text before adding, so the queue stays at 20 or fewer.
        if (_queuedContents.Count == MaxQueued)
            _queuedContents.RemoveAt(0);

        _queuedContents.Add(options);
    }

    /// <summary>
    /// Null clears every printer. Queued texts are not touched and can still be shown later.
    /// </summary>
    public void Clear(PrintScreenType? type = null)
    {
        foreach (var printer in _printers.Where(printer => type is null || printer.Type == type))
            printer.Clear();
    }

    public bool GetEnable(PrintScreenType pst) => Find(pst)?.Enabled ?? false;

    public void SetEnable(PrintScreenType pst, bool enable) => Configure(pst, printer => printer.Enabled = enable);

    public int GetLogFilter(PrintScreenType pst) => Find(pst)?.LogFilter ?? 0;

    public void SetLogFilter(PrintScreenType pst, int logFilter) => Configure(pst, printer => printer.LogFilter = logFilter);

    /// <summary>
    /// One shared flag is enough: a printer filter of 5 takes a text with filter 4 (5 &amp; 4 = 4),
    /// but not one with filter 2 (5 &amp; 2 = 0).
    /// </summary>
    private static bool Passes(PrintScreenOptions options, IPrinter printer) =>
        options.type == printer.Type && (printer.LogFilter <= 0 || (printer.LogFilter & options.filter) != 0);

    private IPrinter? Find(PrintScreenType type) => _printers.Find(printer => printer.Type == type);

    /// <summary>Changes a printer, then shows the queued texts that it now takes.</summary>
    private void Configure(PrintScreenType type, Action<IPrinter> change)
    {
        if (Find(type) is not { } printer)
            return;

        change(printer);
        if (!printer.Enabled)
            return;

        // The printer gets the texts oldest first. The same test then removes them, so a text that
        // the printer leaves out of a batch, such as any subtitle but the last, is gone from the
        // queue as well.
        printer.BatchPrint(_queuedContents.FindAll(options => Passes(options, printer)));
        _queuedContents.RemoveAll(options => Passes(options, printer));
    }
}
