namespace JQV;

public static partial class Aud
{
    /// <summary>Something that stands for the sound of one key.</summary>
    public interface IAudioKey
    {
        string Key { get; }
    }

    /// <summary>Whether a sound could be loaded, and why not.</summary>
    public interface IAudioLoadInfo : IDisposable
    {
        bool IsLoaded { get; }

        Exception? Exception { get; }

        bool Disposed { get; }
    }

    /// <summary>Delays are in seconds. Pausing and stopping fade out, unless immediate or forced.</summary>
    public interface IAudioControl
    {
        float Volume { get; set; }

        bool Mute { get; set; }

        bool Loop { get; set; }

        bool IsPlaying { get; }

        void Play(float delay = 0f);

        void Pause(bool immediate = false);

        void UnPause();

        void Stop(bool force = false, bool invokeCompleteEvent = true);

        void Restart(float delay = 0f);
    }

    /// <summary>The handle of one sound.</summary>
    public interface IAudioPlaybackInfo : IAudioKey, IAudioLoadInfo, IAudioControl
    {
        event Action<IAudioPlaybackInfo>? PlaybackComplete;

        IAudioChannel? Channel { get; }

        /// <summary>In seconds.</summary>
        float Length { get; }

        AudioSource? Source { get; }

        int Priority { get; }

        /// <summary>Whether the handle is disposed when the sound ends.</summary>
        bool AutoDispose { get; set; }

        ReleasePolicy ReleasePolicy { get; set; }

        void MarkAsCrossSceneAudio();
    }

    /// <summary>A clip loaded ahead of playing, perhaps with a source of its own.</summary>
    public interface IPreloadAudioInfo : IAudioKey, IAudioLoadInfo
    {
        AudioClip? Clip { get; }

        AudioSource? Source { get; }
    }

    /// <summary>Tracks that play in step, of which one is heard.</summary>
    public interface IAudioMultiTrack : IAudioLoadInfo, IAudioControl
    {
        void SwitchTrack(int trackIndex);

        void SyncTracks();
    }

    /// <summary>Sounds that play one after another.</summary>
    public interface ISequencePlaybackInfo : IAudioLoadInfo, IAudioControl
    {
        IAudioPlaybackInfo? CurrentPlaybackInfo { get; }

        bool AutoDispose { get; set; }

        void RestartSequence(float delay = 0f);

        void StopSequence(SequenceStopStrategy strategy);
    }

    /// <summary>A sound that reports its beats or bars.</summary>
    public interface ITempoAudioPlaybackInfo : IAudioPlaybackInfo
    {
        /// <summary>Raised with the number of each beat or bar.</summary>
        event Action<int>? OnTempo;

        void SyncTempo(float time = -1f);

        void Goto(int number, TempoType mode);
    }
}
