using Lumwick.Platform;
using Lumwick.Platform.UI;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>
/// The mask story's lessons bar in a real window, in each language: its two buttons carry their words, and the practice
/// button's caption tells the truth about its lock.
/// </summary>
public sealed class LessonsBarWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("orvu-lessons-").FullName;
    private MaskStoryApp? _app;

    public void Dispose()
    {
        _app?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Each_lesson_button_shows_its_words_in_the_language_of_the_device(string language)
    {
        _app = new MaskStoryApp(_data, window: true, language: language);
        _app.Enter();
        _app.App.Tap(new Vector2(320, 180));
        var end = Time.UnscaledNow + 0.5;
        _app.RunUntil(() => Time.UnscaledNow >= end - 1e-4);
        var bar = MaskStoryApp.Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        Assert.True(bar.learnUI!.ActiveInHierarchy, "the lessons bar is hidden");

        var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"mask-story-lessons-{language}.png"), picture.EncodePng());
        foreach (var button in new[] { bar.learnUI, bar.practiceUI! })
        {
            // The words are white on the pill: inside its border, away from the rim, some pixels are near white.
            var corners = new Vector3[4];
            ((RectTransform)button.Transform).GetWorldCorners(corners);
            var middle = (corners[0] + corners[2]) / 2;
            var (halfWidth, halfHeight) = ((corners[2].x - corners[0].x) * 0.35f, (corners[2].y - corners[0].y) * 0.3f);
            var white = 0;
            for (var x = (int)(middle.x - halfWidth); x <= middle.x + halfWidth; x++)
            {
                for (var y = (int)(middle.y - halfHeight); y <= middle.y + halfHeight; y++)
                    white += picture.GetPixel(x, y) is { r: > 0.85f, g: > 0.85f, b: > 0.85f } ? 1 : 0;
            }

            Assert.True(white >= 10, $"the {button.Name} button has no words: {white} white pixels");
        }

        // Under each button, the caption of the device's language only, wholly on the screen.
        var english = language == "en";
        Assert.All(new[] { bar.LearnSmallerText_en, bar.PraticeSmallerText_en }, caption => Assert.Equal(english, caption!.ActiveInHierarchy));
        Assert.All(new[] { bar.LearnSmallerText, bar.PraticeSmallerText },
            caption => Assert.All(caption!.GetComponentsBelow<Graphic>(), graphic => Assert.Equal(!english, graphic.Enabled)));
        foreach (var caption in new[] { bar.LearnSmallerText_en, bar.PraticeSmallerText_en, bar.LearnSmallerText, bar.PraticeSmallerText })
        {
            var corners = new Vector3[4];
            ((RectTransform)caption!.Transform).GetWorldCorners(corners);
            Assert.True(corners[0].y >= 0 && corners[2].x <= Screen.Width, $"{caption.Name} reaches off the screen, to {corners[0]} and {corners[2]}");
        }

        picture.DestroyNow();

        // The practice button's caption says what opens its lock while the lock shows, and that it is the child's turn once open.
        var words = (english ? bar.PraticeSmallerText_en : bar.PraticeSmallerText)!.Transform.Find("Words")!.Node.GetComponent<Text>()!;
        Assert.True(bar.practicelockUI!.ActiveSelf, "the practice button shows no lock at the start");
        Assert.Equal(english ? "After learning" : "学完再练", words.Content);
        bar.ListenPractiveComplete(1);
        _app.Engine.Advance(0.1);
        Assert.False(bar.practicelockUI.ActiveSelf, "the practice lock stays once practice is complete");
        Assert.Equal(english ? "Your turn" : "轮到你了", words.Content);
    }
}
