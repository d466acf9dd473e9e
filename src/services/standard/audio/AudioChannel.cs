/*
 * Keeps the sounds that are under way on one channel and decides which new ones may join them.
 * Start checks the policy in Admits, ends what must give way in MakeRoom, takes and prepares a
 * source, then registers the playback and begins it. From there AudioMonitor drives the sound, and
 * disposing the playback leads back to Remove, which gives up the source. CurrentAudio is the one
 * sound that the exclusive policies compare against, while the list holds the overlapping ones
 * too.
 */
using static JQV.Aud;
using InvalidEnumArgumentException = System.ComponentModel.InvalidEnumArgumentException;

namespace JQV.Impl.Audio;

/// <summary>Plays sounds under one policy, volume and loader.</summary>
public sealed partial class AudioChannel : IAudioChannel
{
    /// <summary>
    /// In order of starting. Start adds, and a playback's Dispose removes through Remove, so
    /// stopped or paused sounds stay until they are disposed.
    /// </summary>
    private readonly List<AudioPlaybackInfo> _playbackInfos = [];

    /// <param name="pool">Without one, each sound gets a node of its own.</param>
    public AudioChannel(string name, IAudioLoader? loader, PlayPolicy defaultPlayPolicy, IAudioObjectPool? pool)
    {
        // Start replaces Default by this value. If it were Default itself, Admits would refuse
        // each sound that names no policy.
        if (defaultPlayPolicy == PlayPolicy.Default)
            throw new InvalidEnumArgumentException(nameof(defaultPlayPolicy), (int)defaultPlayPolicy, typeof(PlayPolicy));

        (Name, Loader, DefaultPlayPolicy, Pool) = (name, loader, defaultPlayPolicy, pool);
    }

    public string Name { get; }

    public PlayPolicy DefaultPlayPolicy { get; set; }

    /// <summary>Only records the last pause or its end: a sound that starts meanwhile plays.</summary>
    public bool IsPaused { get; private set; }

    public IAudioObjectPool? Pool { get; }

    /// <summary>
    /// Null while only sounds of the two overlapping policies run; see BecomesCurrent.
    /// </summary>
    public IAudioPlaybackInfo? CurrentAudio { get; private set; }

    public IReadOnlyList<IAudioPlaybackInfo> AudioList => _playbackInfos;

    public IAudioLoader? Loader { get; }

    public bool Mute
    {
        get;
        set
        {
            if (value == field)
                return;

            field = value;
            foreach (var playback in _playbackInfos)
                playback.Mute = value;
        }
    }

    /// <summary>From 0 to 1. A change replaces the volume of every sound.</summary>
    public float Volume
    {
        get;
        set
        {
            // Clamped before the comparison: setting 1.5 on a channel at 1 changes nothing, and
            // volumes set on single sounds survive.
            value = Scalar.Clamp01(value);
            if (value == field)
                return;

            field = value;
            foreach (var playback in _playbackInfos)
                playback.Volume = value;
        }
    } = 1;

    /// <summary>
    /// Looked up at each use, so a channel without a loader follows a default that is set later.
    /// </summary>
    internal IAudioLoader? LoaderInUse => Loader ?? Aud.DefaultAudioLoader;

    public void Pause(bool immediate = false)
    {
        _playbackInfos.ForEach(playback => playback.Pause(immediate));
        IsPaused = true;
    }

    public void UnPause()
    {
        _playbackInfos.ForEach(playback => playback.UnPause());
        IsPaused = false;
    }

    /// <summary>
    /// Disposes nothing itself: the monitors notice the end in a later frame. CurrentAudio is
    /// cleared at once, so a new sound need not wait for the old one to fade out.
    /// </summary>
    public void StopAll(bool force = false, bool invokeCompleteEvent = true)
    {
        _playbackInfos.ForEach(playback => playback.Stop(force, invokeCompleteEvent));
        CurrentAudio = null;
    }

    /// <summary>
    /// Finds the oldest when several sounds share the key.
    /// </summary>
    public IAudioPlaybackInfo? GetInfo(string key) => _playbackInfos.Find(playback => playback.Key == key);

    public void Purge()
    {
        // Each Dispose calls Remove, which shortens the list; a foreach would fail on that change.
        // No completion is reported.
        while (_playbackInfos is [.., var last])
            last.Dispose();
    }

    /// <summary>
    /// Called by the playback's Dispose. A sound stopped by StopAll may get here after another has
    /// become current, so only its own entry is cleared.
    /// </summary>
    internal void Remove(AudioPlaybackInfo playback, AudioSource source)
    {
        _playbackInfos.Remove(playback);
        if (CurrentAudio == playback)
            CurrentAudio = null;

        // A borrowed source stays with its preload, which may play it again and destroys it in its
        // own Dispose.
        if (playback.SourceIsBorrowed)
            return;

        if (Pool is null)
            source.Node.Destroy();
        else
            Pool.Set(source.Node);
    }

    /// <summary>The step in which every way of playing ends.</summary>
    private AudioPlaybackInfo Start(string key, AudioClip clip, AudioSource? borrowed, PlayOptions? options)
    {
        options ??= new();
        // Written into the options, so that the steps below all see the same concrete policy.
        if (options.PlayPolicy == PlayPolicy.Default)
            options.PlayPolicy = DefaultPlayPolicy;

        // Refusal comes before MakeRoom, so a refused sound ends no other.
        if (!Admits(key, options))
            return new(key, new AudioNotAbleToPlayException("根据传参的播放策略，无法播放当前音频。"));

        MakeRoom(key, options);

        // A source plays one sound at a time, so an earlier playback of the same preload is over.
        borrowed?.GetComponent<AudioMonitor>()?.PlaybackInfo?.Dispose();
        var source = borrowed ?? TakeSource(options.SpacialSettings.Target);
        clip.Name = key;
        Prepare(source, clip, options);

        var playback = new AudioPlaybackInfo(key, this, source)
        {
            Priority = options.Priority,
            ReleasePolicy = options.ReleasePolicy,
            SourceIsBorrowed = borrowed is not null,
        };
        // Registered before the event below, so its listeners find the sound in the channel.
        _playbackInfos.Add(playback);
        if (BecomesCurrent(options.PlayPolicy))
            CurrentAudio = playback;

        // Must follow Prepare: fade options, if given, replace the volume set there.
        playback.Begin(options);
        GlobalEvents.OnAudioPlays(playback);
        return playback;
    }

    private static bool BecomesCurrent(PlayPolicy policy) =>
        policy is not (PlayPolicy.Multiple or PlayPolicy.MultipleIgnoreSameKey);

    /// <summary>
    /// For Priority the smaller number wins: 1 replaces a current 5, while 3 against 3 is refused.
    /// Multiple at its limit is refused only under PreventNewest; otherwise MakeRoom drops the
    /// oldest of that key.
    /// </summary>
    private bool Admits(string key, PlayOptions options) => options.PlayPolicy switch
    {
        PlayPolicy.IgnoreFromAny => CurrentAudio is null,
        PlayPolicy.IgnoreFromSameKey => CurrentAudio?.Key != key,
        PlayPolicy.Priority => CurrentAudio is null || options.Priority < CurrentAudio.Priority,
        PlayPolicy.Multiple => options.MaxNumPlayStrategy != MaxNumPlayStrategy.PreventNewest || !IsAtLimit(key, options),
        PlayPolicy.MultipleIgnoreSameKey => GetInfo(key) is null,
        PlayPolicy.Interrupt or PlayPolicy.MultipleInterruptFromSameKey => true,
        _ => false,
    };

    /// <summary>
    /// A limit of zero or less means none. With 3 allowed and 3 listed, the limit is reached.
    /// </summary>
    private bool IsAtLimit(string key, PlayOptions options) =>
        options.MaxNumAllowed > 0 && _playbackInfos.Count(playback => playback.Key == key) >= options.MaxNumAllowed;

    private void MakeRoom(string key, PlayOptions options)
    {
        // One is enough: at a limit of 3 it leaves 2, and the new sound makes 3 again.
        if (options.PlayPolicy == PlayPolicy.Multiple && IsAtLimit(key, options))
            GetInfo(key)?.Dispose();

        if (options.PlayPolicy == PlayPolicy.MultipleInterruptFromSameKey)
            _playbackInfos.FindAll(playback => playback.Key == key).ForEach(playback => playback.Stop());

        if (BecomesCurrent(options.PlayPolicy))
            CurrentAudio?.Dispose();
    }

    /// <summary>
    /// Only for sounds without a borrowed source, so a preload's node is not moved to the target.
    /// </summary>
    private AudioSource TakeSource(Transform? target)
    {
        var source = Pool?.Get().GetOrAddComponent<AudioSource>() ?? AudioMonitor.CreateSource();
        if (target.IsAlive())
            source.Transform.SetParent(target, keepWorldPose: false);

        return source;
    }

    /// <summary>
    /// A pooled source still has the loop and mute of its last sound, which the pool does not
    /// reset, so both are set each time.
    /// </summary>
    private void Prepare(AudioSource source, AudioClip clip, PlayOptions options)
    {
        source.Clip = clip;
        source.Loop = options.Loop;
        source.Volume = Volume;
        source.Mute = Mute;
        if (options.SpacialSettings.SpatialBlend > 0)
            options.SpacialSettings.ApplyTo(source);
    }
}
