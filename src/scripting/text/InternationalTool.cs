namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Fits right-to-left text that is already in display order into a label, which only knows how to wrap from the left.
/// </summary>
public static class InternationalTool
{
    /// <summary>Sets the label's text, measured in the label's own style. An empty text leaves the label as it is.</summary>
    public static void ArabicMultiLine(Text label, string? fixedStr) => SplitStringToMultiLine(label, fixedStr, label);

    /// <summary>Sets the label's text, broken into lines that are taken from its end.</summary>
    /// <param name="settings">The label whose font and size measure the text.</param>
    public static void SplitStringToMultiLine(Text label, string? str, Text settings)
    {
        if (string.IsNullOrEmpty(str))
            return;

        var available = label.RectTransform.Rect.width;
        label.Content = settings.MeasureWidth(str) <= available
            ? str
            : string.Join('\n', LinesFromEnd(str.Split(' '), line => settings.MeasureWidth(line) < available));
    }

    private static IEnumerable<string> LinesFromEnd(string[] words, Predicate<string> fits)
    {
        for (var end = words.Length; end > 0;)
        {
            var start = 0;
            while (end - start > 1 && !fits(string.Join(' ', words[start..end])))
                start++;

            yield return string.Join(' ', words[start..end]);
            end = start;
        }
    }
}
