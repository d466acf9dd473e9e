/*
 * Routes static audio calls to a replaceable channel manager and gives fades a shared easing
 * function. Channel members go through Manager.Ready and come back with null, false or no effect
 * while that is null. The default loader has a slot of its own. GlobalEvents holds one static
 * event, trimmed when code is released and emptied when the engine stops.
 */
namespace JQV;

/// <summary>Sounds, played by key on named channels.</summary>
public static partial class Aud
{
    private static readonly ServiceModule Module = new(nameof(Aud));
    private static readonly ServiceSlot<IAudioChannelManager> Manager = Module.Slot<IAudioChannelManager>("_channelMan");
    private static readonly ServiceSlot<IAudioLoader> Loader = Module.Slot<IAudioLoader>();

    /// <summary>Serves the channels that have no loader of their own.</summary>
    public static IAudioLoader? DefaultAudioLoader => Loader.Value;

    /// <summary>
    /// Null, not an empty sequence, while Manager.Ready is null.
    /// </summary>
    public static IEnumerable<IAudioChannel> Channels => Manager.Ready?.Channels!;

    public static void SetInstance(IAudioChannelManager channelMan) => SetAudioChannelManager(channelMan);

    public static void SetInstance(IAudioLoader defaultAudioLoader) => SetAudioLoader(defaultAudioLoader);

    public static void SetAudioChannelManager(IAudioChannelManager channelMan) => Manager.Value = channelMan;

    public static void SetAudioLoader(IAudioLoader defaultAudioLoader) => Loader.Value = defaultAudioLoader;

    /// <summary>The channel of that name. Loader and policy matter only if it has to be created.</summary>
    public static IAudioChannel? GetChannel(
        string channelName, bool createIfNull = true, IAudioLoader? audioLoader = null,
        PlayPolicy playPolicy = PlayPolicy.IgnoreFromSameKey) =>
        Manager.Ready?.Get(channelName, createIfNull, audioLoader, playPolicy);

    public static bool HasChannel(string channelName) => Manager.Ready?.Has(channelName) ?? false;

    public static void RemoveChannel(string channelName)
    {
        // Looks without creating, so removing an unknown name does not first make a channel.
        if (GetChannel(channelName, createIfNull: false) is { } channel)
            RemoveChannel(channel);
    }

    public static void RemoveChannel(IAudioChannel channel) => Manager.Ready?.Remove(channel);

    public static IPreloadAudioInfo PreloadAudio(string key, bool requireAudioSource = false, IAudioLoader? loader = null) =>
        Manager.Ready?.PreloadAudio(key, requireAudioSource, loader)!;

    /// <summary>Eases with the first evaluator that understands <paramref name="ease"/>, or else linearly.</summary>
    public static float EvaluteEase(object? ease, float from, float to, float t)
    {
        if (Module.CheckInit())
        {
            // Keeps an overshooting time on target: from 2 to 10, a t of 1.5 becomes 1 and the
            // linear result is 10, not 14.
            t = Math.Clamp(t, 0f, 1f);
            if (ease is not null && EaseEvaluatorManager.Evaluate(ease, from, to, t) is { } eased)
                return eased;
        }

        // Reached when ease is null, no evaluator answered or CheckInit returned false. From 2 to
        // 10 at t 0.25 this gives 4.
        return (to - from) * t + from;
    }

    /// <summary>Notices about the sounds of all channels.</summary>
    public static class GlobalEvents
    {
        static GlobalEvents()
        {
            Engine.Stopped += () => AudioPlays = null;
            // Delegates are immutable, so the reduced handler list has to be assigned back.
            Engine.ReleasingCode += code => AudioPlays = AudioPlays.Without(code);
        }

        public static event Action<IAudioPlaybackInfo>? AudioPlays;

        /// <summary>
        /// An event can be raised only inside its declaring type, so other code announces a sound
        /// through here.
        /// </summary>
        public static void OnAudioPlays(IAudioPlaybackInfo data) => AudioPlays?.Invoke(data);
    }
}
