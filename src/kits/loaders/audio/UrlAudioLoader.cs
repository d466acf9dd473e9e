/*
 * Gets a clip from the live cache or through Download, puts it on a new node's audio source and
 * publishes both as Result, which the channel plays at once or PlayAudio plays later.
 */
using System.Runtime.ExceptionServices;
using JQV.Impl.Audio;
using Lumwick.Orvu.Assets;

namespace Lumwick.Orvu.Kits;

/// <summary>Downloads a sound file through the URL cache and decodes it, or takes the clip from its live cache.</summary>
public class UrlAudioLoader : AudioLoaderBase
{
    /// <summary>How the file is decoded; <see cref="AudioFormat.Unknown"/> tells it by its first bytes.</summary>
    public AudioFormat audioType;

    protected override async Task<SceneNode?> LoadResource(CancellationToken token)
    {
        if (loadType != LoaderUtil.LoadType.Audio)
            throw new NotSupportedException($"{this}: an audio loader loads only {LoaderUtil.LoadType.Audio}, not {loadType}.");

        if (string.IsNullOrEmpty(url))
            throw new NullReferenceException(nameof(url));

        // Download stores its clip under this same url, so a later load that shares the pool skips
        // both file and decoding.
        var clip = CachePool is { } pool && pool.Has(url) ? pool.Get(url) as AudioClip : await Download(url, token);
        if (clip is null)
            return null;

        var node = new SceneNode(url);
        var source = node.AddComponent<AudioSource>();
        // Leaves starting the sound to the channel alone.
        source.PlayOnEnable = false;
        Result = new PreloadAudioInfo(url, clip, source);
        if (playAfterLoaded)
        {
            if (channel is null)
            {
                // The node has not been returned yet, so throwing without this would leave it
                // behind in the scene.
                node.Destroy();
                throw new NullReferenceException(nameof(channel));
            }

            channel.Play(Result);
        }

        return node;
    }

    private async Task<AudioClip> Download(string address, CancellationToken token)
    {
        var caching = UrlCaching.GetFile(address, token);
        await caching;
        // Checked before the failure, so a load that was cut off ends as cancelled whatever the
        // caching reported.
        token.ThrowIfCancellationRequested();
        // Rethrows with the stack trace of the place that first failed.
        if (caching.Exception is { } failure)
            ExceptionDispatchInfo.Throw(failure);

        using var request = WebRequest.Get(caching.FilePath!.ToEWRUrl());
        await request.Send().Task;
        token.ThrowIfCancellationRequested();
        if (request.Result != WebResult.Success)
            throw new InvalidOperationException($"{this}: {request.Error}");

        var clip = AudioClip.Decode(address, request.Data!, audioType);
        // Reached only after decoding succeeds, so a bad file leaves no entry in the pool.
        CachePool?.Add(address, clip);
        return clip;
    }
}
