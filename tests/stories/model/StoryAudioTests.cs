/*
 * Checks the story's audio channels and the background music that follows the clips. The first
 * test plays through StoryAudio and looks sounds up by the name given to their tone. The other two
 * set up a StoryBgmManager and raise clip events on StoryVideoPlayerEvent in place of a player,
 * then ask the manager's channel which pieces it holds.
 */
using JQV;
using Story;

namespace Orvu.Stories.Tests;

public sealed class StoryAudioTests : StoryRig
{
    [Fact]
    public void A_selection_purges_its_channels_and_a_removed_channel_gives_way_to_a_registered_one()
    {
        StoryAudio.PlayVoice(Tone("voice"), Aud.PlayPolicy.IgnoreFromSameKey);
        StoryAudio.PlayBgm(Tone("music"), Aud.PlayPolicy.IgnoreFromSameKey);
        StoryAudio.PlaySound(Tone("click"), Aud.PlayPolicy.MultipleIgnoreSameKey);
        Host.Step();
        Assert.True(StoryAudio.IsPlaying("music") && StoryAudio.HasAudio("voice") && StoryAudio.HasAudio("click"));
        Assert.True(StoryAudio.Bgm.GetInfo("music")!.Loop);

        // Voice clears the voice channel alone, while Null further down clears the music and the
        // sounds that are left.
        StoryAudio.DestroyAllAudio(AudioType.Voice);
        Assert.Equal((false, true, true), (StoryAudio.HasAudio("voice"), StoryAudio.HasAudio("music"), StoryAudio.HasAudio("click")));
        StoryAudio.DestroyAllAudio(AudioType.Null);
        Assert.False(StoryAudio.HasAudio("music") || StoryAudio.HasAudio("click"));

        var first = StoryAudio.Voice;
        Aud.RemoveChannel(StoryAudio.VoiceChannel);
        // Reading Voice after the removal yields a new channel that is also the registered one, so
        // a reference taken earlier goes stale.
        Assert.NotSame(first, StoryAudio.Voice);
        Assert.Same(Aud.GetChannel(StoryAudio.VoiceChannel, createIfNull: false), StoryAudio.Voice);
    }

    [Fact]
    public void Music_starts_at_its_clip_time_chains_and_fades_out_at_its_disappear_point()
    {
        var (intro, theme, after) = (Tone("intro", 10), Tone("theme", 1), Tone("after", 10));
        // Positions count here: BgmIndex 0 chains "after" to the intro, the first entry. The theme
        // plays first although it is listed last.
        var music = Made<StoryBgmManager>(manager => manager.BgmOptions =
        [
            new() { Bgm = intro, VideoIndex = 2, Time = 3.0, DisappearVideoIndex = 5, DisappearDuration = 0.5f, IsLoop = true },
            new() { Bgm = after, BgmIndex = 0 },
            new() { Bgm = theme, VideoIndex = 1, Time = 0 },
        ]);
        var hub = StoryVideoPlayerEvent.Ins;
        // Asks without creating, so the channel must already have been registered by the manager.
        var channel = Aud.GetChannel(StoryBgmManager.ChannelName, createIfNull: false)!;

        hub.RaiseVideoStartPlay(1);
        Assert.NotNull(channel.GetInfo("theme"));
        hub.RaiseVideoStartPlay(2);
        // The start of clip 2 alone does not start the intro. It waits for its Time of 3.0: 2.9 is
        // too early and exactly 3.0 is enough.
        hub.RaiseVideoPlayProgress(2.9);
        Assert.Null(channel.GetInfo("intro"));
        hub.RaiseVideoPlayProgress(3.0);
        Assert.NotNull(channel.GetInfo("intro"));

        // The looping piece fades out when clip 5 starts, and the piece chained after it follows once it has stopped.
        hub.RaiseVideoStartPlay(5);
        // 0.2 s lies inside the fade of 0.5 s, and the further 0.6 s ends well after it.
        Host.Advance(0.2);
        Assert.Null(channel.GetInfo("after"));
        Host.Advance(0.6);
        Assert.Null(channel.GetInfo("intro"));
        Assert.NotNull(channel.GetInfo("after"));

        hub.RaisePause();
        Assert.True(channel.IsPaused);
        hub.RaisePlay();
        Assert.False(channel.IsPaused);
        music.Node.DestroyNow();
        Assert.False(Aud.HasChannel(StoryBgmManager.ChannelName));
    }

    [Fact]
    public void After_a_jump_the_looping_music_of_an_earlier_clip_plays_again_at_the_next_clip_start()
    {
        var loop = Tone("loop", 5);
        Made<StoryBgmManager>(manager =>
            manager.BgmOptions = [new() { Bgm = loop, VideoIndex = 1, IsLoop = true, DisappearVideoIndex = 6 }]);
        var hub = StoryVideoPlayerEvent.Ins;
        var channel = Aud.GetChannel(StoryBgmManager.ChannelName, createIfNull: false)!;

        hub.RaiseVideoStartPlay(1);
        StoryBgmManager.Ins.ClearBgm();
        Assert.Null(channel.GetInfo("loop"));
        // Clip 4 lies between the loop's first clip, 1, and its disappear point, 6, so the music
        // is due although clip 1 does not start again.
        hub.RaiseVideoStartPlay(4);
        Assert.NotNull(channel.GetInfo("loop"));
    }
}
