using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The playroom's words in the device's language: English, or Chinese on a Chinese device.</summary>
public static class Words
{
    public static bool InChinese => Sys.Info.Language == "zh";

    public static string Say(string english, string chinese) => InChinese ? chinese : english;

    /// <summary>The way a swipe went, as the reader of the screen would say it.</summary>
    public static string Name(SlideEvent.Direction direction) => direction switch
    {
        SlideEvent.Direction.从下到上 => Say("up", "往上"),
        SlideEvent.Direction.从上到下 => Say("down", "往下"),
        SlideEvent.Direction.从右到左 => Say("to the left", "往左"),
        SlideEvent.Direction.从左到右 => Say("to the right", "往右"),
        _ => Say("this way and that", "这边那边"),
    };

    /// <summary>The way a stroke went: the main way first, then the side it leans to.</summary>
    public static string Name(EightDirectionType direction) => direction switch
    {
        EightDirectionType.上左 => Say("up, a little left", "往上，偏左一点"),
        EightDirectionType.上右 => Say("up, a little right", "往上，偏右一点"),
        EightDirectionType.下左 => Say("down, a little left", "往下，偏左一点"),
        EightDirectionType.下右 => Say("down, a little right", "往下，偏右一点"),
        EightDirectionType.左上 => Say("left, a little up", "往左，偏上一点"),
        EightDirectionType.左下 => Say("left, a little down", "往左，偏下一点"),
        EightDirectionType.右上 => Say("right, a little up", "往右，偏上一点"),
        EightDirectionType.右下 => Say("right, a little down", "往右，偏下一点"),
        _ => Say("nowhere", "哪儿也没去"),
    };

    /// <summary>
    /// How far a wheel went round and which way, as a child would say it: a little, a quarter, a half, three quarters, whole
    /// turns counted in words, and past what a child counts, many; clockwise for positive degrees.
    /// </summary>
    public static string Turn(float degrees)
    {
        var turns = MathF.Abs(degrees) / 360;
        var whole = (int)MathF.Round(turns);
        var (way, chineseWay) = degrees >= 0 ? ("clockwise", "顺时针") : ("anticlockwise", "逆时针");
        return turns switch
        {
            < 0.125f => Say($"A little turn {way}", $"{chineseWay}转了一点点"),
            < 0.375f => Say($"A quarter of a turn {way}", $"{chineseWay}转了四分之一圈"),
            < 0.625f => Say($"Half a turn {way}", $"{chineseWay}转了半圈"),
            < 0.875f => Say($"Three quarters of a turn {way}", $"{chineseWay}转了四分之三圈"),
            < 1.5f => Say($"Once all the way round {way}!", $"{chineseWay}转了一整圈！"),
            < 2.5f => Say($"Twice all the way round {way}!", $"{chineseWay}转了两圈！"),
            _ when whole > MostCounted => Say($"So many times all the way round {way}!", $"{chineseWay}转了好多好多圈！"),
            _ => Say($"{English(whole)} times all the way round {way}!", $"{chineseWay}转了{Chinese(whole)}圈！"),
        };
    }

    private const int MostCounted = 99;

    private static readonly string[] EnglishUnits =
    [
        "", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven", "Twelve", "Thirteen",
        "Fourteen", "Fifteen", "Sixteen", "Seventeen", "Eighteen", "Nineteen",
    ];

    private static readonly string[] EnglishTens = ["", "", "Twenty", "Thirty", "Forty", "Fifty", "Sixty", "Seventy", "Eighty", "Ninety"];

    private const string ChineseDigits = "零一二三四五六七八九";

    /// <summary>A count from 1 to 99 in English words, as the start of a sentence says it: "Twenty-one".</summary>
    private static string English(int count) =>
        count < 20 ? EnglishUnits[count] : EnglishTens[count / 10] + (count % 10 == 0 ? "" : "-" + EnglishUnits[count % 10].ToLowerInvariant());

    /// <summary>A count from 1 to 99 in Chinese words: "十二", "二十", "九十九".</summary>
    private static string Chinese(int count)
    {
        var tens = (count / 10) switch { 0 => "", 1 => "十", var many => ChineseDigits[many] + "十" };
        return count % 10 == 0 ? tens : tens + ChineseDigits[count % 10];
    }
}
