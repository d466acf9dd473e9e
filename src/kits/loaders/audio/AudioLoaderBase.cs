namespace Lumwick.Orvu.Kits;

/// <summary>A loader of a sound that it hands to the audio service, playing it at once when asked to.</summary>
public abstract class AudioLoaderBase : LoaderBase
{
    public string? url;

    /// <summary>The channel that plays the sound; sub-app code gives it.</summary>
    [NotAuthored]
    public Aud.IAudioChannel? channel;

    public bool playAfterLoaded = true;

    /// <summary>The loaded sound, ready for its channel.</summary>
    public Aud.IPreloadAudioInfo? Result { get; protected set; }

    public override string ToString() => base.ToString() + ", Url: " + url;

    /// <summary>
    /// Plays the loaded sound on <see cref="channel"/>; does nothing until the load is done, and repeats its failure.
    /// </summary>
    public void PlayAudio()
    {
        if (!IsDone)
            return;

        if (channel is null)
            throw new NullReferenceException(nameof(channel));

        if (Exception is { } failure)
            throw failure;

        if (Result is { } sound)
            channel.Play(sound);
    }

    /// <summary>Also forgets the sound, whose source went with the loader's result.</summary>
    public override void Reset()
    {
        base.Reset();
        Result = null;
    }
}
