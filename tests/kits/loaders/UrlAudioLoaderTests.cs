/*
 * Checks UrlAudioLoader from download to playback, with WAV files made in memory and published on
 * a local content server. The constructor sets up the server, the services and the cache that a
 * loader relies on, and a stub channel notes each sound it is asked to play instead of playing it.
 * Loader builds a component bound to that channel, and the tests compare the noted sounds with the
 * loader's Result and Exception.
 */
using JQV;
using Lumwick.Orvu.Assets;
using Lumwick.Testing;
using Orvu.Tools;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class UrlAudioLoaderTests : KitTest
{
    private const int SampleRate = 22050;

    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-audio-loaders-").FullName;
    private readonly ContentServer _server;
    private readonly List<Aud.IPreloadAudioInfo> _played = [];
    private readonly Aud.IAudioChannel _channel;

    public UrlAudioLoaderTests()
    {
        _server = ContentServer.Start(Path.Combine(_folder, "served"));
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { NetworkInfo = Sys.NetworkInfoValue.Local });
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        OrvuCaching.Intiailize(new DefaultCacheItemFactory());
        // Play only records the sound and returns null, so a loader has to cope with a channel
        // that gives no playback info.
        _channel = Stub.Of<Aud.IAudioChannel>(new
        {
            Play = (Func<object, object?, Aud.IAudioPlaybackInfo?>)((sound, _) =>
            {
                _played.Add((Aud.IPreloadAudioInfo)sound);
                return null;
            }),
        });
    }

    public override void Dispose()
    {
        // The base class is disposed of first, while the server is still up, and the folder goes
        // last because the server's directory lies inside it.
        base.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_downloaded_sound_plays_at_once_on_its_channel_and_goes_with_a_reset()
    {
        var url = _server.Publish("beep.wav", Wav(frames: SampleRate / 2));
        var loader = Loader(url);

        Host.Run(loader.LoadAsync());

        Assert.Null(loader.Exception);
        var sound = Assert.Single(_played);
        Assert.Same(loader.Result, sound);
        // 22050 / 2 = 11025 frames make half a second, and the sound's key is the URL itself.
        Assert.Equal((url, SampleRate / 2, SampleRate), (sound.Key, sound.Clip!.FrameCount, sound.Clip.SampleRate));
        var source = ((JQV.Impl.Audio.PreloadAudioInfo)sound).Source!;
        Assert.Equal(url, source.Node.Name);
        Assert.False(source.IsPlaying);

        loader.PlayAudio();
        // One entry comes from the load, which plays by itself, and one from the explicit call.
        Assert.Equal(2, _played.Count);

        loader.Reset();
        Host.Step();
        Assert.True(source.Node.IsDestroyed);
        Assert.Null(loader.Result);
    }

    [Fact]
    public void A_sound_in_the_live_cache_plays_without_a_download_and_a_download_fills_the_cache()
    {
        var pool = LoaderLiveCache.GetPool("sounds");
        var cached = AudioClip.Create("kept", new float[100], 1, SampleRate);
        // Nothing is published at this address, so the load can succeed only by taking the clip
        // from the pool, whose key is the URL.
        pool.Add("http://127.0.0.1:1/never.wav", cached);
        var kept = Loader("http://127.0.0.1:1/never.wav");
        kept.CachePool = pool;

        Host.Run(kept.LoadAsync());

        Assert.Null(kept.Exception);
        Assert.Same(cached, Assert.Single(_played).Clip);
        Assert.Empty(_server.Requests);

        var url = _server.Publish("fresh.wav", Wav(frames: 10));
        var fresh = Loader(url);
        fresh.CachePool = pool;
        Host.Run(fresh.LoadAsync());
        Assert.Same(fresh.Result!.Clip, pool.Get(url));
    }

    [Fact]
    public void Failures_of_the_load_and_of_playing_name_their_cause()
    {
        var url = _server.Publish("quiet.wav", Wav(frames: 10));
        var unplayable = Loader(url);
        unplayable.channel = null;
        Host.Run(unplayable.LoadAsync());
        // The missing channel surfaces as a failed load whose message is just the name of the
        // field.
        Assert.Equal("channel", unplayable.Exception?.Message);
        Host.Step();
        // The failed load must not leave its audio source behind in the scene; the step before
        // this lets the destruction take effect.
        Assert.Empty(Scenes.FindComponents<AudioSource>());
        Assert.Throws<NullReferenceException>(unplayable.PlayAudio);
        unplayable.channel = _channel;
        // Once there is a channel, PlayAudio rethrows the very exception stored by the failed load
        // instead of playing.
        Assert.Same(unplayable.Exception, Assert.Throws<LoaderException>(unplayable.PlayAudio));

        var video = Loader(url);
        video.loadType = LoaderUtil.LoadType.Video;
        // Before any load this call does nothing for a video: it neither throws nor reaches the
        // channel, as the empty list at the end confirms.
        video.PlayAudio();
        Host.Run(video.LoadAsync());
        Assert.IsType<NotSupportedException>(video.Exception?.InnerException);

        var broken = Loader(_server.Publish("broken.wav", "RIFF and nothing more"u8.ToArray()));
        Host.Run(broken.LoadAsync());
        Assert.NotNull(broken.Exception);
        Assert.Empty(_played);
    }

    private UrlAudioLoader Loader(string url)
    {
        var loader = new SceneNode("loader").AddComponent<UrlAudioLoader>();
        (loader.url, loader.loadType, loader.channel) = (url, LoaderUtil.LoadType.Audio, _channel);
        return loader;
    }

    /// <summary>A mono 16-bit WAV file of a rising ramp.</summary>
    private static byte[] Wav(int frames)
    {
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the format
        // chunk and 8 for the data header make 36, plus two bytes a frame. Ten frames give 56.
        writer.Write(36 + frames * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        // Bytes per second: one channel of two-byte samples, so 22050 x 2 = 44100.
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        // The ramp restarts every 200 frames and peaks at 199 x 100 = 19900, well within a 16-bit
        // sample.
        for (var i = 0; i < frames; i++)
            writer.Write((short)(i % 200 * 100));

        writer.Flush();
        return file.ToArray();
    }
}
