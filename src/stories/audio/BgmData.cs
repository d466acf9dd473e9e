namespace Story;

/// <summary>One playing piece of music and what its completion hands over to.</summary>
public sealed class BgmData
{
    public Aud.IAudioPlaybackInfo? AudioData;
    public BgmOption? BgmOption;
    public Action<BgmOption>? PlayComplete;

    public void Complete(Aud.IAudioPlaybackInfo playbackInfo)
    {
        if (BgmOption is not null)
            PlayComplete?.Invoke(BgmOption);
    }
}
