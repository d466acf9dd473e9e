/*
 * Shows one subtitle at a time through a SubtitlePrinterScript, which Print places in the scene
 * when there is no live one. A new text replaces the current one and restarts its time.
 */
namespace JQV.Impl.Logging;

/// <summary>One line over the picture, which hides itself after a while.</summary>
internal sealed class SubtitlePrinter : IPrinter
{
    private SubtitlePrinterScript? _script;

    public bool Enabled
    {
        get;
        set
        {
            // Outside debug builds the value is forced to false, and switching off also ends a
            // subtitle that is still showing.
            field = value && Sys.Info.IsDebugBuild;
            if (!field)
                Clear();
        }
    }

    public Log.PrintScreenType Type => Log.PrintScreenType.Subtitle;

    public int LogFilter { get; set; }

    public void Print(Log.PrintScreenOptions options)
    {
        _script = _script.IfAlive()
            ?? Templates.Place<SubtitlePrinterScript>("OrvuPrintScreen/SubtitlePrinter", GlobalObj.Ins.Transform);
        _script.ShowText(options.content, options.timeout);
    }

    public void BatchPrint(IReadOnlyList<Log.PrintScreenOptions> contents)
    {
        // Only the newest text is printed, as each would overwrite the one before; an empty list
        // does not match.
        if (contents is [.., var last])
            Print(last);
    }

    public void Clear() => _script.IfAlive()?.Clear();
}
