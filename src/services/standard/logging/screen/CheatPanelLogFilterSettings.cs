/*
 * Builds one switch per log source for the debug panel, each of which reads and changes its own
 * flag in the filter mask that the installed OrvuScreenPrinter keeps for the given text type. A
 * change goes to the printer first, which may show waiting texts at once, and then to the stored
 * settings that OrvuScreenPrinter.AddCheats reads.
 */
using JQV.Impl.Cheats;
using LogFilter = Lumwick.Orvu.Product.Analytics.LogFilter;

namespace JQV.Impl.Logging;

/// <summary>The page of the debug panel that chooses whose texts a printer shows.</summary>
public static class CheatPanelLogFilterSettings
{
    private static readonly (string Label, LogFilter Flag)[] Sources =
    [
        ("一般信息", LogFilter.Common),
        ("友盟", LogFilter.UMeng),
        ("经分", LogFilter.Nerith),
        ("Quorlen", LogFilter.Quorlen),
        ("经分2", LogFilter.Nerith2),
    ];

    /// <summary>Fills the panel's sub-options tab and opens it.</summary>
    public static void ShowSettings(Log.PrintScreenType pst)
    {
        var printer = Log.ScreenPrinter as OrvuScreenPrinter
            ?? throw new NotSupportedException("The screen printer has no filters.");
        CheatPanel.Instance?.ShowSubOptions(Sources.Select(source => Switch(source.Label, (int)source.Flag)));

        ValueOption<bool> Switch(string label, int flag) => new(label, () => (printer.GetLogFilter(pst) & flag) != 0, on =>
        {
            // Starts from the printer's current mask, so the other sources keep their state: with
            // a mask of 5, switching flag 4 off gives 1. Once the last flag is off the mask is 0,
            // which lets all sources through.
            var filter = on ? printer.GetLogFilter(pst) | flag : printer.GetLogFilter(pst) & ~flag;
            printer.SetLogFilter(pst, filter);
            Save.Regions[OrvuScreenPrinter.SettingsRegion].IntValue[OrvuScreenPrinter.FilterKey] = filter;
        });
    }
}
