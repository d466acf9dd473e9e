/*
 * Forwards texts to a LogPrinterScript, which is placed in the scene the first time the printer is
 * switched on; until then, printing and clearing do nothing.
 */
namespace JQV.Impl.Logging;

/// <summary>The list of the latest texts, in a corner of the screen.</summary>
internal sealed class LogPrinter : IPrinter
{
    private const int MaxLines = 12;

    private LogPrinterScript? _script;

    public bool Enabled
    {
        get;
        set
        {
            // Returning before the field is set keeps Enabled false outside debug builds, so the
            // template is not placed there either.
            if (value == field || !Sys.Info.IsDebugBuild)
                return;

            // Later switches reuse the same script and only show or hide its node.
            _script ??= Templates.Place<LogPrinterScript>("OrvuPrintScreen/LogPrinter", GlobalObj.Ins.Transform);
            _script.maxLines = MaxLines;
            _script.Node.SetActive(value);
            field = value;
        }
    }

    public Log.PrintScreenType Type => Log.PrintScreenType.Log;

    public int LogFilter { get; set; }

    public void Print(Log.PrintScreenOptions options) => _script.IfAlive()?.Append(options.content);

    public void BatchPrint(IReadOnlyList<Log.PrintScreenOptions> contents) =>
        _script.IfAlive()?.BatchAppend(contents.Select(options => options.content));

    public void Clear() => _script.IfAlive()?.Clear();
}
