namespace JQV.Impl.Audio;

/// <summary>A clip loaded ahead of playing. It owns its source, if it has one, however often that is played.</summary>
public sealed class PreloadAudioInfo(string key, AudioClip? clip, AudioSource? source) : Aud.IPreloadAudioInfo
{
    public PreloadAudioInfo(string key, Exception exception)
        : this(key, null, null) => Exception = exception;

    public string Key => key;

    public AudioClip? Clip { get; private set; } = clip;

    public AudioSource? Source { get; private set; } = source;

    public bool IsLoaded => Clip is not null;

    public Exception? Exception { get; }

    public bool Disposed { get; private set; }

    public void Dispose()
    {
        Source.IfAlive()?.Node.Destroy();
        (Disposed, Clip, Source) = (true, null, null);
    }
}
