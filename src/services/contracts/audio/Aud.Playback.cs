namespace JQV;

public static partial class Aud
{
    public interface IAudioKey
    {
        string Key { get; }
    }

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

    public interface IPreloadAudioInfo : IAudioKey, IAudioLoadInfo
    {
        AudioClip? Clip { get; }

        AudioSource? Source { get; }
    }

    public interface IAudioMultiTrack : IAudioLoadInfo, IAudioControl
    {
        void SwitchTrack(int trackIndex);

        void SyncTracks();
    }

    public interface ISequencePlaybackInfo : IAudioLoadInfo, IAudioControl
    {
        IAudioPlaybackInfo? CurrentPlaybackInfo { get; }

        bool AutoDispose { get; set; }

        void RestartSequence(float delay = 0f);

        void StopSequence(SequenceStopStrategy strategy);
    }

    public interface ITempoAudioPlaybackInfo : IAudioPlaybackInfo
    {
        /// <summary>Raised with the number of each beat or bar.</summary>
        event Action<int>? OnTempo;

        void SyncTempo(float time = -1f);

        void Goto(int number, TempoType mode);
    }
}
