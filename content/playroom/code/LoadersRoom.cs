using Lumwick.Orvu.Kits;
using Lumwick.Zorv;

namespace Playroom;

/// <summary>
/// A URL loader shows the sub-app's own video, whose alpha stands beside its colour in each picture, over the room's field; a
/// tap anywhere on the field stops the kite, and the next lets it fly on.
/// </summary>
[SceneEntrance("loaders")]
public sealed class LoadersRoom : Room
{
    public const string Clip = "static/packed-alpha.mp4";

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        var loader = Rooms.Find<UrlLoader>("video");
        loader.url = resources.GetStaticAssetPath(Clip)?.ToEWRUrl();
        loader.loadComplete.AddListener(done =>
        {
            if (done.Exception is null)
            {
                Tell(Words.Say("A kite dances among the clouds", "风筝在云朵间跳舞"));
                return;
            }

            // The child is told plainly; the grown-up finds why in the log.
            EngineLog.Error($"The playroom's video {Clip} did not load: {done.Exception.Message}");
            Tell(Words.Say("The video won't play. Go back and try again", "视频放不出来，回去再试一次吧"));
        });
        Rooms.OnClick("field", () =>
        {
            if (Scenes.FindComponents<MediaPlayer>().FirstOrDefault() is not { HasMetaData: true } player)
                return;

            if (player.IsPlaying)
            {
                player.Pause();
                Tell(Words.Say("The kite waits. Tap to let it fly", "风筝停下来了，点一点让它再飞"));
            }
            else
            {
                player.Play();
                Tell(Words.Say("Up it goes again!", "风筝又飞起来啦！"));
            }
        });
        Tell(Words.Say("The video is on its way", "视频马上就来"));
        loader.Load();
    }
}
