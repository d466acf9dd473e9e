/*
 * Creates channels on demand and finds them again by name. Channels made without a pool of their
 * own share one, whose parent node is kept across scenes. Preloads are made here without any
 * channel, and are handed to one later to be played. When the audio output changes, the playbacks
 * are only flagged, and their monitors resume them in a later frame.
 */
using static JQV.Aud;

namespace JQV.Impl.Audio;

/// <summary>Keeps the channels by name, and the pool of sound nodes that they share.</summary>
public sealed class AudioMaster : IAudioChannelManager
{
    private const int PoolCapacity = 20;
    /// <summary>
    /// With AutoExpand on, as it is by default, idle nodes may pass 20 and stop at 50.
    /// </summary>
    private const int PoolMaxCapacity = 50;

    private readonly SceneNode _globalObj = new SceneNode("[AudioMasterGlobalPool]").KeepAcrossScenes();
    private readonly Dictionary<string, AudioChannel> _channels = [];
    private SimpleAudioObjectPool? _globalPool;

    public AudioMaster() => AudioMixer.ConfigurationChanged += OnAudioConfigChanged;

    public IEnumerable<IAudioChannel> Channels => _channels.Values;

    public IAudioChannel? Get(string channelName, bool createIfNull, IAudioLoader? loader, PlayPolicy pp) =>
        Get(channelName, createIfNull, loader, pp, pool: null);

    /// <summary>Loader, policy and pool matter only if the channel has to be created.</summary>
    public IAudioChannel? Get(string channelName, bool createIfNull, IAudioLoader? loader, PlayPolicy pp, IAudioObjectPool? pool)
    {
        // An unknown name without createIfNull gives null.
        if (_channels.TryGetValue(channelName, out var channel) || !createIfNull)
            return channel;

        // The caller's pool comes first; the shared one is made when first needed.
        pool ??= _globalPool ??= new SimpleAudioObjectPool(_globalObj, PoolCapacity, PoolMaxCapacity);
        return _channels[channelName] = new AudioChannel(channelName, loader, pp, pool);
    }

    public bool Has(string channelName) => _channels.ContainsKey(channelName);

    /// <summary>
    /// An empty key, a missing loader or a clip not found is reported in the result's Exception,
    /// not thrown.
    /// </summary>
    public IPreloadAudioInfo PreloadAudio(string key, bool requireAudioSource, IAudioLoader? loader)
    {
        if (string.IsNullOrEmpty(key))
            return new PreloadAudioInfo(key, new AudioException("key不能为空"));

        loader ??= Aud.DefaultAudioLoader;
        if (loader is null)
            return new PreloadAudioInfo(key, new AudioException("无法获取IAudioLoader"));
        if (loader.Load(key, Sys.Info?.Language, crossScene: false) is not { } clip)
            return new PreloadAudioInfo(key, new AudioNotFoundException(key));

        return new PreloadAudioInfo(key, clip, requireAudioSource ? AudioMonitor.CreateSource(key) : null);
    }

    public void Remove(IAudioChannel? ch)
    {
        if (ch is null)
            return;

        ch.Purge();
        // Another channel of the same name may be registered, and it must stay.
        if (_channels.GetValueOrDefault(ch.Name) == ch)
            _channels.Remove(ch.Name);
    }

    private void OnAudioConfigChanged(bool deviceWasChanged)
    {
        foreach (var playback in Channels.SelectMany(channel => channel.AudioList).OfType<AudioPlaybackInfo>())
            playback.AudioJustReset = true;
    }
}
