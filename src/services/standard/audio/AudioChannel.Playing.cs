/*
 * Starts sounds on the channel, whether they are named by key, by clip or by preload. A key is
 * loaded through LoaderInUse first, and the clip found goes by way of PlayLoaded to Start, which
 * applies the play policy. A load that finds nothing gives a playback that carries an exception
 * instead of throwing one. The multi-track, sequence and tempo players are built on top: the first
 * two get a SoundList bound to this channel, the last wraps one playback that has already been
 * requested.
 */
using static JQV.Aud;

namespace JQV.Impl.Audio;

// The many ways to name a sound, and the players.
public sealed partial class AudioChannel
{
    public IAudioPlaybackInfo Play(string key, bool loop = false) => Play(key, new PlayOptions { Loop = loop });

    public IAudioPlaybackInfo Play(string key, PlayPolicy playPolicy, bool loop = false) =>
        Play(key, new PlayOptions { Loop = loop, PlayPolicy = playPolicy });

    /// <summary>
    /// The policy is used twice: the options record it on the playback, and ReleaseOnComplete acts
    /// on it when the sound ends.
    /// </summary>
    public IAudioPlaybackInfo Play(string key, ReleasePolicy releasePolicy, bool loop = false) =>
        ReleaseOnComplete(Play(key, new PlayOptions { Loop = loop, ReleasePolicy = releasePolicy }), releasePolicy);

    /// <summary>
    /// With neither a loader of its own nor a default one, the channel treats the key as not found.
    /// </summary>
    public IAudioPlaybackInfo Play(string key, PlayOptions? options) =>
        PlayLoaded(key, LoaderInUse?.Load(key, Sys.Info?.Language, options?.CrossScene ?? false), options);

    /// <summary>Without a clip there is no handle either, and the result is null.</summary>
    public IAudioPlaybackInfo Play(string key, AudioClip? clip, PlayOptions? options = null) =>
        clip is null ? null! : Start(key, clip, borrowed: null, options);

    /// <summary>
    /// A preload without a living source still plays: Start then takes a source as for any other
    /// sound. A preload disposed after a successful load has neither clip nor exception, hence the
    /// fallback to AudioNotFoundException.
    /// </summary>
    public IAudioPlaybackInfo Play(IPreloadAudioInfo preloadedAudio, PlayOptions? options = null) =>
        preloadedAudio.Clip is { } clip
            ? Start(preloadedAudio.Key, clip, preloadedAudio.Source.IfAlive(), options)
            : new AudioPlaybackInfo(
                preloadedAudio.Key, preloadedAudio.Exception ?? new AudioNotFoundException(preloadedAudio.Key));

    public Task<IAudioPlaybackInfo> PlayAsync(string key, CancellationToken token, bool loop = false) =>
        PlayAsync(key, new PlayOptions { Loop = loop }, token);

    public async Task<IAudioPlaybackInfo> PlayAsync(
        string key, ReleasePolicy releasePolicy, CancellationToken token, bool loop = false)
    {
        var playback = await PlayAsync(key, new PlayOptions { Loop = loop, ReleasePolicy = releasePolicy }, token);
        return ReleaseOnComplete(playback, releasePolicy);
    }

    /// <summary>
    /// The play policy is checked after the load, so what the channel is playing at that moment
    /// decides, not what it played at the call. The token goes to the loader only.
    /// </summary>
    public async Task<IAudioPlaybackInfo> PlayAsync(string key, PlayOptions? options, CancellationToken token)
    {
        // Without a loader there is no task, and awaiting null would throw, so the next line tests
        // for it.
        var loading = LoaderInUse?.LoadAsync(key, Sys.Info?.Language, options?.CrossScene ?? false, token);
        return PlayLoaded(key, loading is null ? null : await loading, options);
    }

    public IAudioMultiTrack PlayMultiTrack(
        IEnumerable<(string Key, PlayOptions? Options)> tracks, MultiTrackOptions? options = null) =>
        MultiTrackAudio.Create(new SoundList(this, tracks), options);

    public IAudioMultiTrack PlayMultiTrack(
        IEnumerable<(IPreloadAudioInfo Audio, PlayOptions? Options)> tracks, MultiTrackOptions? options = null) =>
        MultiTrackAudio.Create(new SoundList(this, tracks), options);

    public IAudioMultiTrack PlayMultiTrack(
        IEnumerable<(string Key, AudioClip Clip, PlayOptions? Options)> tracks, MultiTrackOptions? options = null) =>
        MultiTrackAudio.Create(new SoundList(this, tracks), options);

    public ISequencePlaybackInfo PlaySequence(IEnumerable<(string Key, PlayOptions? Options)> sounds) =>
        SequenceAudio.Create(new SoundList(this, sounds));

    public ISequencePlaybackInfo PlaySequence(IEnumerable<(IPreloadAudioInfo Audio, PlayOptions? Options)> sounds) =>
        SequenceAudio.Create(new SoundList(this, sounds));

    public ISequencePlaybackInfo PlaySequence(IEnumerable<(string Key, AudioClip Clip, PlayOptions? Options)> sounds) =>
        SequenceAudio.Create(new SoundList(this, sounds));

    /// <summary>
    /// The playback is requested before the tempo player is made, so a refused or failed one is
    /// handed to TempoAudio as well.
    /// </summary>
    public ITempoAudioPlaybackInfo PlayWithTempo(
        string key, PlayOptions? options, float bpm, int meterType = 4, TempoType tempoType = TempoType.EveryBeat) =>
        TempoAudio.Create(Play(key, options), bpm, meterType, tempoType);

    public ITempoAudioPlaybackInfo PlayWithTempo(
        IPreloadAudioInfo preloadedAudio, PlayOptions? options, float bpm, int meterType = 4,
        TempoType tempoType = TempoType.EveryBeat) =>
        TempoAudio.Create(Play(preloadedAudio, options), bpm, meterType, tempoType);

    /// <summary>
    /// Goes through PlayLoaded because Play with a null clip returns null, while TempoAudio is to
    /// get a handle in any case.
    /// </summary>
    public ITempoAudioPlaybackInfo PlayWithTempo(
        string key, AudioClip clip, PlayOptions? options, float bpm,
        int meterType = 4, TempoType tempoType = TempoType.EveryBeat) =>
        TempoAudio.Create(PlayLoaded(key, clip, options), bpm, meterType, tempoType);

    /// <summary>Gives a failed playback when the load found no clip.</summary>
    internal AudioPlaybackInfo PlayLoaded(string key, AudioClip? clip, PlayOptions? options) =>
        clip is null ? new(key, new AudioNotFoundException(key)) : Start(key, clip, borrowed: null, options);

    /// <summary>
    /// The loader is looked up when the sound ends, not when it starts. A playback that failed
    /// never completes, and one disposed early has dropped its handlers, so neither reaches the
    /// loader.
    /// </summary>
    private IAudioPlaybackInfo ReleaseOnComplete(IAudioPlaybackInfo playback, ReleasePolicy releasePolicy)
    {
        if (releasePolicy != ReleasePolicy.None)
            playback.PlaybackComplete += ended => LoaderInUse?.HandleReleasePolicy(ended.Key, releasePolicy);

        return playback;
    }
}
