namespace Lumwick.Orvu.Animation;

/// <summary>Plays keyframe animations by name on any node, choosing or adding a player there.</summary>
public static class SimpleAnim
{
    /// <summary>
    /// Plays the animation on the node's player that has it, else on the first player not locked to its data, else on a new
    /// one; the node's other playing players complete. Null when the animation is not found.
    /// </summary>
    public static SimpleAnimation? Play(SceneNode node, string animationName, PlayOptions options, string? animGroupName = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var players = node.GetComponents<SimpleAnimation>();
        SimpleAnimation chosen;
        if (players.Find(player => player.AnimName == animationName) is { } holder)
        {
            chosen = holder;
            chosen.Play(options.onComplete, options.reversePlay);
        }
        else
        {
            chosen = players.Find(player => !player.lockData) ?? node.AddComponent<SimpleAnimation>();
            if (SimpleAnimationDatabase.Find(animationName, animGroupName) is not { } data)
                return null;

            chosen.Play(data, options);
        }

        foreach (var other in players)
        {
            if (other != chosen && other.IsPlaying)
                other.Stop(callCompleteEvent: true);
        }

        return chosen;
    }

    public static SimpleAnimation? Play(
        SceneNode node, string animationName, string? groupName = null, bool reversePlay = false, Action? onComplete = null) =>
        Play(node, animationName, new PlayOptions { reversePlay = reversePlay, onComplete = onComplete }, groupName);

    /// <summary>The player once its play has completed; null at once when the animation is not found.</summary>
    public static Task<SimpleAnimation?> PlayAsync(
        SceneNode node, string animationName, string? groupName = null, bool reversePlay = false, Action? onComplete = null) =>
        AwaitPlay(onComplete, done => Play(node, animationName, groupName, reversePlay, done));

    public static Task<SimpleAnimation?> PlayAsync(SceneNode node, string animationName, PlayOptions options,
        string? animGroupName = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var after = options.onComplete;
        return AwaitPlay(after, done =>
        {
            options.onComplete = done;
            return Play(node, animationName, options, animGroupName);
        });
    }

    private static async Task<SimpleAnimation?> AwaitPlay(Action? after, Func<Action, SimpleAnimation?> play)
    {
        var completed = new TaskCompletionSource();
        if (play(() => completed.TrySetResult()) is not { } player)
            return null;

        if (player.IsPlaying)
            await completed.Task;

        try
        {
            after?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, player);
        }

        return player;
    }

    /// <summary>The options of one play. Those left null keep the player's own settings.</summary>
    public sealed class PlayOptions
    {
        /// <summary>The custom variables of the player from its next play with data.</summary>
        public List<SimpleAnimationDataPair>? variables;

        public bool? loop;

        /// <summary>Carried; the player's own setting decides.</summary>
        public bool? ignoreTimeScale;

        public bool reversePlay;
        public float? speedOverride;
        public SimpleAnimation.UpdateType? updateType;
        public Action? onComplete;

        /// <summary>Carried; the player's own setting decides.</summary>
        public KeptTransformValue.KeepType keepTransformValue;
    }
}

/// <summary>What starts a player by itself.</summary>
public enum TriggerType
{
    Manual,
    PointerDown,
    PointerClick,
    ButtonClick,
    Created,
    Enabled,
}
