namespace JQV;

public static partial class Aud
{
    /// <summary>Plays sounds under one policy, volume and loader. A refused sound gives a handle with an exception.</summary>
    public interface IAudioChannel
    {
        string Name { get; }

        bool Mute { get; set; }

        float Volume { get; set; }

        PlayPolicy DefaultPlayPolicy { get; set; }

        bool IsPaused { get; }

        IAudioObjectPool? Pool { get; }

        IAudioPlaybackInfo? CurrentAudio { get; }

        IReadOnlyList<IAudioPlaybackInfo> AudioList { get; }

        IAudioLoader? Loader { get; }

        IAudioPlaybackInfo Play(string key, bool loop = false);

        IAudioPlaybackInfo Play(string key, PlayPolicy playPolicy, bool loop = false);

        IAudioPlaybackInfo Play(string key, ReleasePolicy releasePolicy, bool loop = false);

        IAudioPlaybackInfo Play(string key, PlayOptions? options);

        IAudioPlaybackInfo Play(string key, AudioClip? clip, PlayOptions? options = null);

        IAudioPlaybackInfo Play(IPreloadAudioInfo preloadedAudio, PlayOptions? options = null);

        /// <summary>Plays several tracks in step, of which one at a time is heard.</summary>
        IAudioMultiTrack PlayMultiTrack(
            IEnumerable<(string Key, PlayOptions? Options)> tracks, MultiTrackOptions? options = null);

        IAudioMultiTrack PlayMultiTrack(
            IEnumerable<(IPreloadAudioInfo Audio, PlayOptions? Options)> tracks, MultiTrackOptions? options = null);

        IAudioMultiTrack PlayMultiTrack(
            IEnumerable<(string Key, AudioClip Clip, PlayOptions? Options)> tracks, MultiTrackOptions? options = null);

        /// <summary>Plays sounds one after another.</summary>
        ISequencePlaybackInfo PlaySequence(IEnumerable<(string Key, PlayOptions? Options)> sounds);

        ISequencePlaybackInfo PlaySequence(IEnumerable<(IPreloadAudioInfo Audio, PlayOptions? Options)> sounds);

        ISequencePlaybackInfo PlaySequence(IEnumerable<(string Key, AudioClip Clip, PlayOptions? Options)> sounds);

        /// <summary>Plays a sound that reports its beats or bars.</summary>
        ITempoAudioPlaybackInfo PlayWithTempo(
            string key, PlayOptions? options, float bpm, int meterType = 4, TempoType tempoType = TempoType.EveryBeat);

        ITempoAudioPlaybackInfo PlayWithTempo(
            IPreloadAudioInfo preloadedAudio, PlayOptions? options, float bpm, int meterType = 4,
            TempoType tempoType = TempoType.EveryBeat);

        ITempoAudioPlaybackInfo PlayWithTempo(
            string key, AudioClip clip, PlayOptions? options, float bpm, int meterType = 4,
            TempoType tempoType = TempoType.EveryBeat);

        void Pause(bool immediate = false);

        void UnPause();

        void StopAll(bool force = false, bool invokeCompleteEvent = true);

        /// <summary>The first sound of that key.</summary>
        IAudioPlaybackInfo? GetInfo(string key);

        /// <summary>Disposes every sound of the channel.</summary>
        void Purge();

        Task<IAudioPlaybackInfo> PlayAsync(string key, CancellationToken token, bool loop = false);

        Task<IAudioPlaybackInfo> PlayAsync(string key, PlayOptions? options, CancellationToken token);

        Task<IAudioPlaybackInfo> PlayAsync(string key, ReleasePolicy releasePolicy, CancellationToken token, bool loop = false);
    }

    /// <summary>Keeps the channels by name.</summary>
    public interface IAudioChannelManager
    {
        IEnumerable<IAudioChannel> Channels { get; }

        IAudioChannel? Get(string channelName, bool createIfNull, IAudioLoader? loader, PlayPolicy pp);

        bool Has(string channelName);

        IPreloadAudioInfo PreloadAudio(string key, bool requireAudioSource, IAudioLoader? loader);

        void Remove(IAudioChannel ch);
    }

    /// <summary>Scene nodes that carry an audio source.</summary>
    public interface IAudioObjectPool : IDisposable
    {
        SceneNode Get(Func<SceneNode, bool>? itemFilter = null);

        /// <summary>Returns a node to the pool.</summary>
        void Set(SceneNode node);

        void DisposeObject(SceneNode node);
    }

    /// <summary>Turns the key of a sound into its clip.</summary>
    public interface IAudioLoader
    {
        /// <summary>The clip of the key; null when there is none.</summary>
        AudioClip? Load(string key, string? language, bool crossScene);

        Task<AudioClip?> LoadAsync(string key, string? language, bool crossScene, CancellationToken token);

        /// <summary>Called when a sound of the key has completed.</summary>
        void HandleReleasePolicy(string key, ReleasePolicy releasePolicy);
    }

    /// <summary>Offered by loaders that hold a clip across scene changes while a cross-scene sound uses it.</summary>
    public interface IAudioCrossSceneMarker
    {
        void MarkCrossScene(string key);

        void UnmarkCrossScene(string key);
    }
}
