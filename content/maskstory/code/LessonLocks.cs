using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// Takes the lessons bar's presses in its place, which is authored to install none, so that a lesson button answers as locked
/// while it shows its lock: it wobbles and tells its caption, which says what opens it, and the story stays where the child
/// is. The stock bar would jump to the lesson's clip whatever its lock showed, so that one tap on the locked Practice button
/// took the child past everything not yet done and counted both lessons done. An open button, or a section's highlight,
/// jumps as the stock bar does.
/// </summary>
public sealed class LessonLocks : SceneBehaviour
{
    private const float WobbleSeconds = 0.45f;
    private const float WobbleDegrees = 9;
    private const int Wobbles = 3;

    private StoryLessonsProgress _lessons = null!;

    protected override void OnStart()
    {
        _lessons = Node.GetComponent<StoryLessonsProgress>()
            ?? throw new InvalidOperationException($"\"{Node.Name}\" has no lessons bar whose presses its locks could take.");
        Listen(_lessons.learnUI, _lessons.learnlockUI, _lessons.OnClickLearn);
        Listen(_lessons.learnChoose, null, _lessons.OnClickLearn);
        Listen(_lessons.practiceUI, _lessons.practicelockUI, _lessons.OnClickPractive);
        Listen(_lessons.practiceChoose, null, _lessons.OnClickPractive);
    }

    /// <summary>Whether a lock is drawn on its button, as its caption's words tell.</summary>
    public static bool Shows(SceneNode? lockNode) =>
        lockNode is { ActiveInHierarchy: true } && lockNode.GetComponent<Image>() is { Enabled: true };

    private void Listen(SceneNode? button, SceneNode? lockNode, Action open)
    {
        button?.GetOrAddComponent<ClickEvent>().OnClick(() =>
        {
            if (Shows(lockNode))
                Wobble(button);
            else
                _lessons.DownButton(button, open);
        });
    }

    /// <summary>
    /// The button shakes its head, its caption with it, and the release log keeps the caption's words as told once more. A
    /// press while another press or a wobble runs does nothing more.
    /// </summary>
    private static void Wobble(SceneNode button)
    {
        var turning = button.Transform;
        if (MaskUIStoryManager.Ins.DisableAllButtonClick || Tweens.IsTweening(turning))
            return;

        var rest = turning.localRotation;
        Tweens.To(turning, () => turning.localRotation, value => turning.localRotation = value, rest, WobbleSeconds,
                static (start, _, progress) => start * Quaternion.Euler(0, 0,
                    WobbleDegrees * MathF.Sin(progress * Wobbles * 2 * MathF.PI) * (1 - progress)))
            .WithUnscaledTime()
            .OnKill(() => turning.IfAlive()?.localRotation = rest);

        foreach (var words in button.GetComponentsBelow<Text>())
        {
            if (words is { Enabled: true, Node.ActiveInHierarchy: true } && words.Node.GetComponent<LockedWords>() is not null)
                StoryWords.Tell(words.Content);
        }
    }
}
