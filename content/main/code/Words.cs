namespace Home;

/// <summary>The few words of the home screen, for the grown-up who reads along.</summary>
internal static class Words
{
    public static string Greeting => InChinese ? "今天想玩什么呢？" : "What shall we play?";

    public static string NothingYet => InChinese ? "新游戏马上就来！" : "Games are on their way!";

    public static string CannotComeNow => InChinese ? "游戏现在来不了" : "Games can't come now";

    public static string TryAgain => InChinese ? "再试一次" : "Try again";

    /// <summary>The title of a game whose name the device was never told.</summary>
    public static string AGame => InChinese ? "好玩的游戏" : "A game to play";

    public static string AskingAgain => InChinese ? "再去找一找游戏……" : "Looking for the games again...";

    private static bool InChinese => Sys.Info.Language == "zh";
}
