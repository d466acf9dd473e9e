/*
 * Holds a fixed set of words for each language and picks one by language code, with English for
 * all but the two Chinese codes.
 */
namespace Orvu.Desktop;

/// <summary>The words of the host's own views.</summary>
internal sealed record HostTexts(string GateTitle, string Confirm, string Cancel, string ExitTitle, string Stay, string Leave)
{
    private static readonly HostTexts English =
        new("Ask a grown-up", "OK", "Cancel", "Finished playing?", "Keep playing", "Leave");

    private static readonly HostTexts Chinese = new("请家长来回答", "确定", "取消", "今天玩好了吗？", "继续玩", "退出");

    public static HostTexts For(HostLocale locale) => locale.Language is "zh" or "zht" ? Chinese : English;
}
