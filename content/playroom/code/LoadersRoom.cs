using Lumwick.Orvu.Kits;
using Lumwick.Zorv;

namespace Playroom;

/// <summary>A URL loader shows the sub-app's own video, whose alpha stands beside its colour in each picture.</summary>
[SceneEntrance("loaders")]
public sealed class LoadersRoom : Room
{
    public const string Clip = "static/packed-alpha.mp4";

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        var loader = Rooms.Find<UrlLoader>("video");
        loader.url = resources.GetStaticAssetPath(Clip)?.ToEWRUrl();
        loader.loadComplete.AddListener(done => Tell(done.Exception?.Message ?? Words.Say("A video with its own alpha", "一段自带透明的视频")));
        Tell(Words.Say("Loading the video", "正在载入视频"));
        loader.Load();
    }
}
