namespace StoryPlus;

/// <summary>
/// The motions of question-and-answer interactives: a card that flips, a wrong answer that shakes before it shows, a choice
/// that pops in and a question frame that unrolls. All run on game time.
/// </summary>
public sealed class MaskStoryAnswerTool : SceneBehaviour
{
    /// <summary>How long the shake of a wrong answer lasts, whatever shake time is passed.</summary>
    public const float ShakeSeconds = 1.0f;

    private const float ShakeStrength = 15;
    private const int ShakeVibrato = 20;
    private const float ShakeRandomness = 90;
    private const float ChooseSeconds = 0.5f;
    private const float QuestionSeconds = 1.0f;

    private static readonly Quaternion EdgeOn = Quaternion.Euler(0, 90, 0);

    /// <summary>Turns the front picture edge-on, then the back picture from edge-on to face the viewer.</summary>
    public static void PictureOverTurn(Transform front, Transform back, Action complete, float time)
    {
        ArgumentNullException.ThrowIfNull(complete);
        front.localRotation = Quaternion.Identity;
        back.localRotation = EdgeOn;
        front.TweenLocalRotation(EdgeOn, time).WithEase(TweenEase.Linear).OnComplete(() =>
            back.TweenLocalRotation(Quaternion.Identity, time).WithEase(TweenEase.Linear).OnComplete(complete));
    }

    /// <summary>Shows the outer frame and shakes it, then shows the error picture and scales it up to full size.</summary>
    /// <param name="shakeTime">Not read: the shake lasts <see cref="ShakeSeconds"/>, which the scenes are timed with.</param>
    public static void ErrorPictureOverTurn(Transform frame, Transform error, Action? complete, float shakeTime, float scaleTime)
    {
        _ = shakeTime;
        frame.Node.SetActive(true);
        error.Node.SetActive(false);
        frame.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true)
            .OnComplete(() =>
            {
                error.Node.SetActive(true);
                error.TweenScale(Vector3.One, scaleTime).OnComplete(() => complete?.Invoke());
            });
    }

    /// <summary>Grows a choice from nothing to full size in half a second.</summary>
    public static void ChoosePictureShow(Transform choice, Action? complete)
    {
        choice.localScale = new Vector3(0, 0, 1);
        choice.TweenScale(Vector3.One, ChooseSeconds).OnComplete(() => complete?.Invoke());
    }

    /// <summary>Unrolls a question frame sideways in a second.</summary>
    public static void QuestionFreamShow(Transform frame, Action? complete)
    {
        frame.localScale = new Vector3(0, 1, 1);
        Tweens.To(frame, () => frame.localScale.x, x => frame.localScale = frame.localScale with { x = x }, 1, QuestionSeconds)
            .OnComplete(() => complete?.Invoke());
    }
}
