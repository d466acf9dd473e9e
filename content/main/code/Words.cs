namespace Home;

/// <summary>The few words of the home screen, for the grown-up who reads along.</summary>
internal static class Words
{
    public static string Greeting => InChinese ? "今天想玩什么呢？" : "What shall we play?";

    public static string NothingYet => InChinese ? "新游戏马上就来！" : "Games are on their way!";

    private static bool InChinese => Sys.Info.Language == "zh";
}
