namespace Lumwick.Orvu.Kits;

/// <summary>Clip look-up, playback control and clip events of an animation state machine.</summary>
public static class AnimatorExtension
{
    private const string MissingClip = "找不到该动画：";
    private const float LastFrame = 0.999f;
    private const string ListenerMethod = nameof(AnimationEventListener.DoAction);

    /// <summary>The clips of the animator's controller; none without one.</summary>
    public static AnimationClip[]? GetClips(this Animator animator) => animator.Controller?.AnimationClips;

    /// <summary>The first controller clip of that name; none, logged, when there is no such clip.</summary>
    public static AnimationClip? GetClip(this Animator animator, string clipName)
    {
        if (animator.GetClips() is not { Length: > 0 } clips)
            return null;

        foreach (var clip in clips)
        {
            if (clip.Name == clipName)
                return clip;
        }

        EngineLog.Error(MissingClip + clipName, animator);
        return null;
    }

    /// <summary>The first clip of that name among those playing on the layer; none, logged, when it is not playing.</summary>
    public static AnimationClip? GetClip(this Animator animator, string clipName, int layerIndex)
    {
        foreach (var info in animator.GetCurrentClips(layerIndex))
        {
            if (info.Clip.Name == clipName)
                return info.Clip;
        }

        EngineLog.Error(MissingClip + clipName, animator);
        return null;
    }

    public static AnimatorClipInfo[] GetAnimatorClipInfos(this Animator animator, int layerIndex) =>
        animator.GetCurrentClips(layerIndex);

    /// <summary>The length in seconds of the first controller clip of that name; 0 when there is none.</summary>
    public static float GetAnimationLenghtByName(this Animator animator, string name)
    {
        foreach (var clip in animator.GetClips() ?? [])
        {
            if (clip.Name == name)
                return clip.Length;
        }

        return 0;
    }

    public static bool IsPlayAnimation(this Animator animator, string animationName, int layerIndex = 0)
    {
        foreach (var info in animator.GetCurrentClips(layerIndex))
        {
            if (info.Clip.Name == animationName)
                return true;
        }

        return false;
    }

    /// <summary>Shows the state at a share of its length and holds it there; a share of 1 or more shows its last frame.</summary>
    public static void GotoAndStop(this Animator animator, string stateName, float progress, int layer = Animator.AnyLayer)
    {
        animator.Speed = 0;
        animator.Play(stateName, layer, progress >= 1 ? LastFrame : progress);
    }

    public static void GotoAndPlay(this Animator animator, string stateName, float progress, int layer = Animator.AnyLayer,
        float speed = 1)
    {
        animator.Speed = speed;
        animator.Play(stateName, layer, progress >= 1 ? LastFrame : progress);
    }

    /// <summary>
    /// The listener on the animator's node, added when there is none, with the clip among its names and its count of calls
    /// set to <paramref name="times"/>.
    /// </summary>
    public static AnimationEventListener GetListener(this Animator animator, string clipName, int times = -1)
    {
        var listener = animator.Node.GetOrAddComponent<AnimationEventListener>();
        if (!listener.ClipNames.Contains(clipName))
            listener.ClipNames.Add(clipName);

        listener.Times = times;
        return listener;
    }

    /// <summary>Calls <paramref name="action"/> when the clip reaches <paramref name="time"/> seconds.</summary>
    public static AnimationEventListener AddAnimationEvent(this Animator animator, string clipName, float time, Action? action,
        int times = -1)
    {
        var listener = animator.GetListener(clipName, times);
        listener.Listen(AddEvent(animator, clipName, ListenerMethod, time, listener.AddAction(clipName, action)));
        return listener;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="stringParameter"/>
    /// when the clip reaches <paramref name="time"/> seconds.
    /// </summary>
    public static AnimationEventListener AddAnimationEvent(this Animator animator, string clipName, float time,
        Action<string>? action, string stringParameter, int times = -1)
    {
        var listener = animator.GetListener(clipName, times);
        var key = listener.AddStringAction(clipName, stringParameter, action);
        listener.Listen(AddEvent(animator, clipName, ListenerMethod, time, key));
        return listener;
    }

    public static AnimationEventListener AddAnimationStartEvent(this Animator animator, string clipName, Action? action,
        int times = -1) => animator.AddAnimationEvent(clipName, 0, action, times);

    public static AnimationEventListener AddAnimationStartEvent(this Animator animator, string clipName,
        Action<string>? action, string stringParameter, int times = -1) =>
        animator.AddAnimationEvent(clipName, 0, action, stringParameter, times);

    public static AnimationEventListener AddAnimationEndEvent(this Animator animator, string clipName, Action? action,
        int times = -1) => animator.AddAnimationEvent(clipName, animator.GetAnimationLenghtByName(clipName), action, times);

    public static AnimationEventListener AddAnimationEndEvent(this Animator animator, string clipName,
        Action<string>? action, string stringParameter, int times = -1) =>
        animator.AddAnimationEvent(clipName, animator.GetAnimationLenghtByName(clipName), action, stringParameter, times);

    /// <summary>
    /// Adds to the clip an event that calls <paramref name="functionName"/> with the number at that time. The event belongs to
    /// the clip, so every animator that plays it raises it.
    /// </summary>
    public static void AddAnimationEvent(this Animator animator, string clipName, string functionName, float time,
        int intParameter) => AddEvent(animator, clipName, functionName, time, intParameter);

    /// <summary>Removes every event of the clip.</summary>
    public static void UnSubscription(this AnimationClip? clip) => clip?.events.Clear();

    private static (AnimationClip Clip, AnimationEvent Event)? AddEvent(Animator animator, string clipName, string functionName,
        float time, int intParameter)
    {
        if (animator.GetClip(clipName) is not { } clip)
            return null;

        var added = new AnimationEvent { time = time, method = functionName, argument = intParameter };
        clip.events.Add(added);
        return (clip, added);
    }

    private static void Listen(this AnimationEventListener listener, (AnimationClip Clip, AnimationEvent Event)? added)
    {
        if (added is { } pair)
            listener.Track(pair.Clip, pair.Event);
    }
}
