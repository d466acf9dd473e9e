using static JQV.Aud;

namespace JQV.Impl.Audio;

/// <summary>The sounds of a player, given by key, preload or clip. Each is played beside the channel's other sounds.</summary>
/// <remarks>The options are the caller's own objects, and are written to.</remarks>
internal sealed class SoundList : IDisposable
{
    private readonly AudioChannel _channel;
    private readonly Sound[] _sounds;
    private readonly bool _loadsByKey;

    public SoundList(AudioChannel channel, IEnumerable<(string Key, PlayOptions? Options)> sounds)
        : this(channel, sounds.Select(sound => new Sound(sound.Key, null, null, sound.Options ?? new()))) => _loadsByKey = true;

    public SoundList(AudioChannel channel, IEnumerable<(IPreloadAudioInfo Audio, PlayOptions? Options)> sounds)
        : this(channel, sounds.Select(sound => new Sound(sound.Audio.Key, null, sound.Audio, sound.Options ?? new())))
    {
    }

    public SoundList(AudioChannel channel, IEnumerable<(string Key, AudioClip Clip, PlayOptions? Options)> sounds)
        : this(channel, sounds.Select(sound => new Sound(sound.Key, sound.Clip, null, sound.Options ?? new())))
    {
    }

    private SoundList(AudioChannel channel, IEnumerable<Sound> sounds) => (_channel, _sounds) = (channel, [.. sounds]);

    public int Count => _sounds.Length;

    public void ClearFades() => Array.ForEach(_sounds, sound => sound.Options.FadeOptions = null);

    /// <summary>Loads the sounds that were given by key, unless that has been done.</summary>
    public void Preload()
    {
        if (!_loadsByKey)
            return;

        foreach (ref var sound in _sounds.AsSpan())
            sound.Preload ??= PreloadAudio(sound.Key, requireAudioSource: false, _channel.Loader);
    }

    public IAudioPlaybackInfo Play(int index)
    {
        var (key, clip, preload, options) = _sounds[index];
        options.PlayPolicy = PlayPolicy.Multiple;
        return preload is null ? _channel.PlayLoaded(key, clip, options) : _channel.Play(preload, options);
    }

    /// <summary>Lets go of what <see cref="Preload"/> loaded. The caller's preloads stay the caller's.</summary>
    public void Dispose()
    {
        if (_loadsByKey)
            Array.ForEach(_sounds, sound => sound.Preload?.Dispose());
    }

    private record struct Sound(string Key, AudioClip? Clip, IPreloadAudioInfo? Preload, PlayOptions Options);
}
