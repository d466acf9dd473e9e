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
    /// turns; clockwise for positive degrees.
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
            _ => Say($"{whole} times all the way round {way}!", $"{chineseWay}转了 {whole} 圈！"),
        };
    }
}
