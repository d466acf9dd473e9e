using System.Collections;

namespace Story;

/// <summary>
/// The first picture of a story's clips. A story's scene that awaits <see cref="Shown"/> before it is ready keeps the loading
/// view up until then, so no black screen comes between the home screen and the story; the view then goes at once, not fading
/// over the clip.
/// </summary>
public sealed class FirstPicture
{
    private readonly TaskCompletionSource _shown = new();

    /// <summary>Completes once the first clip plays, or the story leaves without it.</summary>
    public Task Shown => _shown.Task;

    /// <summary>The first clip plays: a loading view that still covers the story goes at once. Later calls do nothing.</summary>
    public void Show()
    {
        if (_shown.Task.IsCompleted)
            return;

        if (JQV.Scene.HasSession && JQV.Scene.CurrentSession is { } switching)
            switching.LeaveLoadingAtOnce = true;

        _shown.TrySetResult();
    }

    /// <summary>The story goes without a picture, and lets a scene that waits for one be ready.</summary>
    public void Abandon() => _shown.TrySetResult();

    /// <summary>
    /// Before the first picture the loading view may still hold the switch into the story, which a leave would not end: then
    /// the leave waits on the owner for the switch to end, and the answer is true. Once the picture has shown it is false.
    /// </summary>
    public bool DefersLeave(SceneBehaviour owner, Action leave)
    {
        if (_shown.Task.IsCompleted)
            return false;

        _shown.TrySetResult();
        owner.StartRoutine(LeaveAfterSwitch(leave));
        return true;
    }

    private static IEnumerator LeaveAfterSwitch(Action leave)
    {
        while (JQV.Scene.HasSession)
            yield return null;

        leave();
    }
}
