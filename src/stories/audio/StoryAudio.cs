/*
 * Plays, finds and controls audio on three named channels. The properties resolve their channel
 * through Slot on each access, so take the channel from them anew rather than keep it. Group
 * operations go through ForEach, which picks channels by AudioType, and operations on one key go
 * through GetAudio. StoryBgmManager plays on a channel of another name, which these calls do not
 * reach.
 */
namespace Story;

/// <summary>The story's voice, music and sound channels, shared by both story generations.</summary>
public static class StoryAudio
{
    public const string VoiceChannel = "Lumwick.Story.Voice";
    public const string BgmChannel = "Lumwick.Story.Bgm";
    public const string SoundChannel = "Lumwick.Story.Sound";

    private static Aud.IAudioChannel? _voice;
    private static Aud.IAudioChannel? _bgm;
    private static Aud.IAudioChannel? _sound;

    /// <summary>
    /// The fields are static, so without this they would still hold the old channels after the
    /// engine has stopped.
    /// </summary>
    static StoryAudio() => Engine.Stopped += () => (_voice, _bgm, _sound) = (null, null, null);

    public static Aud.IAudioChannel Voice => Slot(ref _voice, VoiceChannel);

    public static Aud.IAudioChannel Bgm => Slot(ref _bgm, BgmChannel);

    public static Aud.IAudioChannel Sound => Slot(ref _sound, SoundChannel);

    public static Aud.IAudioPlaybackInfo PlayVoice(string key, Aud.PlayPolicy policy) => Voice.Play(key, Options(policy));

    /// <summary>
    /// The clip's name becomes the playback key, so the clip can later be found, tested or
    /// destroyed by that name.
    /// </summary>
    public static Aud.IAudioPlaybackInfo PlayVoice(AudioClip clip, Aud.PlayPolicy policy) =>
        Voice.Play(clip.Name, clip, Options(policy));

    /// <summary>
    /// Both PlayBgm overloads loop; voice and sound are played with Loop false.
    /// </summary>
    public static Aud.IAudioPlaybackInfo PlayBgm(string key, Aud.PlayPolicy policy) => Bgm.Play(key, Options(policy, loop: true));

    public static Aud.IAudioPlaybackInfo PlayBgm(AudioClip clip, Aud.PlayPolicy policy) =>
        Bgm.Play(clip.Name, clip, Options(policy, loop: true));

    public static Aud.IAudioPlaybackInfo PlaySound(string key, Aud.PlayPolicy policy) => Sound.Play(key, Options(policy));

    public static Aud.IAudioPlaybackInfo PlaySound(AudioClip clip, Aud.PlayPolicy policy) =>
        Sound.Play(clip.Name, clip, Options(policy));

    public static void SetAudioChannelVolume(AudioType type, float volume) => ForEach(type, channel => channel.Volume = volume);

    public static void SetAudioChannelMute(AudioType type, bool mute) => ForEach(type, channel => channel.Mute = mute);

    public static void DestroyAllAudio(AudioType type) => ForEach(type, static channel => channel.Purge());

    public static void PauseAllAudio(AudioType type, bool immediate) => ForEach(type, channel => channel.Pause(immediate));

    public static void UnPauseAllAudio(AudioType type) => ForEach(type, static channel => channel.UnPause());

    /// <summary>The playback of the key on the music channel, else on the voice channel, else on the sound channel.</summary>
    public static Aud.IAudioPlaybackInfo? GetAudio(string key) =>
        Bgm.GetInfo(key) ?? Voice.GetInfo(key) ?? Sound.GetInfo(key);

    public static bool HasAudio(string key) => GetAudio(key) is not null;

    /// <summary>
    /// Only the first match in GetAudio's order is disposed of: when music and voice both hold the
    /// key, the voice playback stays.
    /// </summary>
    public static void DestroyAudio(string key) => GetAudio(key)?.Dispose();

    public static bool IsPlaying(string key) => GetAudio(key) is { IsPlaying: true };

    private static void ForEach(AudioType type, Action<Aud.IAudioChannel> act)
    {
        // Null stands for all three channels, not for none, and a value outside the enum does
        // nothing. Reading a channel property creates a channel that is missing, so even a mute or
        // volume call registers it.
        switch (type)
        {
            case AudioType.Null:
                act(Bgm);
                act(Voice);
                act(Sound);
                break;
            case AudioType.Bgm:
                act(Bgm);
                break;
            case AudioType.Voice:
                act(Voice);
                break;
            case AudioType.Sound:
                act(Sound);
                break;
        }
    }

    private static Aud.PlayOptions Options(Aud.PlayPolicy policy, bool loop = false) =>
        new() { PlayPolicy = policy, Loop = loop };

    /// <summary>
    /// The channel held, while it is the one registered under its name. A story that ends removes its channels; the next
    /// story gets registered ones again, which the audio service resumes after a change of sound device.
    /// </summary>
    private static Aud.IAudioChannel Slot(ref Aud.IAudioChannel? slot, string name)
    {
        // This lookup must not create anything, as it only tests whether the held channel is still
        // registered. Comparing references also catches a new channel registered under the same
        // name, where a test for null alone would go on using the removed one.
        if (slot is null || !ReferenceEquals(Aud.GetChannel(name, createIfNull: false), slot))
        {
            // Takes the registered channel or creates one; a null result throws here, so callers
            // of the properties need no null check.
            slot = Aud.GetChannel(name, createIfNull: true, null, Aud.PlayPolicy.IgnoreFromSameKey)
                ?? throw new InvalidOperationException($"The audio service gives no channel \"{name}\".");
        }

        return slot;
    }
}
