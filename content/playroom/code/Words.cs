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
        SlideEvent.Direction.从下到上 => Say("up", "从下到上"),
        SlideEvent.Direction.从上到下 => Say("down", "从上到下"),
        SlideEvent.Direction.从右到左 => Say("right to left", "从右到左"),
        SlideEvent.Direction.从左到右 => Say("left to right", "从左到右"),
        _ => Say("somewhere", "随便"),
    };

    /// <summary>The way a stroke went: the main way first, then the side it leans to.</summary>
    public static string Name(EightDirectionType direction) => direction switch
    {
        EightDirectionType.上左 => Say("up, a little left", "上左"),
        EightDirectionType.上右 => Say("up, a little right", "上右"),
        EightDirectionType.下左 => Say("down, a little left", "下左"),
        EightDirectionType.下右 => Say("down, a little right", "下右"),
        EightDirectionType.左上 => Say("left, a little up", "左上"),
        EightDirectionType.左下 => Say("left, a little down", "左下"),
        EightDirectionType.右上 => Say("right, a little up", "右上"),
        EightDirectionType.右下 => Say("right, a little down", "右下"),
        _ => Say("nowhere", "没动"),
    };
}
