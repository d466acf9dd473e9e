/*
 * Runs on the events of StoryVideoPlayerEvent, which OnAwake subscribes to only when BgmOptions
 * has entries, so the list must be filled before then. A clip start gathers that clip's options,
 * and progress events start those whose time has come and stop a piece that is due. A piece's
 * completion leads through BgmData to BgmPlayComplete, which starts the follower. _videoBgmOptions
 * holds the current clip's options still to start, and _bgmDatas holds started pieces that have a
 * disappear point. ClearBgm and the next VideoStartPlay work together through _isCleared.
 */
namespace Story;

/// <summary>
/// The clip-timed music of a story: it starts, chains, fades and stops pieces at authored points of the clip chain, follows
/// pause and play, and restores looping music that a jump has cleared.
/// </summary>
public sealed class StoryBgmManager : SceneSingleton<StoryBgmManager>
{
    public const string ChannelName = "Lumwick.Story.Video.Bgm";

    public List<BgmOption>? BgmOptions;

    private readonly List<BgmData> _bgmDatas = [];
    private readonly List<BgmOption> _videoBgmOptions = [];
    private Aud.IAudioChannel? _bgm;
    private int _currentVideoIndex;
    private bool _isCleared;

    protected override bool StoresItself => false;

    private Aud.IAudioChannel Channel => _bgm!;

    public void VideoStartPlay(int index)
    {
        // Set before any piece is stopped, because a stop raises completion, and BgmPlayComplete
        // compares the follower's disappear clip with this index.
        _currentVideoIndex = index;
        _videoBgmOptions.Clear();
        foreach (var option in BgmOptions!)
        {
            if (option.VideoIndex == index)
                _videoBgmOptions.Add(option);
        }

        PlayVideoBgm(0);
        StopBgm(_bgmDatas.Find(data => data.BgmOption!.DisappearVideoIndex == index));
        // Restoring comes after the clip's own pieces due at time 0 have started, so that a
        // looping piece already on the channel is found there and not played again.
        if (_isCleared)
        {
            _isCleared = false;
            RestoreLoopingBgm(index);
        }
    }

    public void VideoPlayProgress(double time) => PlayVideoBgm(time);

    public void PlayVideoBgm(double time)
    {
        // Runs backwards because RemoveAt shifts the entries behind it. The removal lets an option
        // start once per clip start, although progress events keep coming with later times.
        for (var i = _videoBgmOptions.Count - 1; i >= 0; i--)
        {
            var option = _videoBgmOptions[i];
            if (option.Time > time)
                continue;

            _videoBgmOptions.RemoveAt(i);
            if (StoryModel.IsDebug)
                Log.Info(Describe(option, time));

            PlayBgm(option);
        }

        for (var i = _bgmDatas.Count - 1; i >= 0; i--)
        {
            if (_bgmDatas[i].BgmOption is { DisappearTime: not -1 } option && option.DisappearTime <= time)
            {
                StopBgm(_bgmDatas[i]);
                // Stopping changes _bgmDatas, so the loop ends here; another piece that is due
                // waits for the next call.
                return;
            }
        }
    }

    public void PlayBgm(BgmOption bgmOption)
    {
        if (bgmOption.Bgm is not { } clip)
            return;

        var options = new Aud.PlayOptions
        {
            PlayPolicy = Aud.PlayPolicy.IgnoreFromSameKey,
            Loop = bgmOption.IsLoop,
            FadeOptions = new(bgmOption.AppearDuration, bgmOption.DisappearDuration, 1),
        };
        var playback = Channel.Play(clip.Name, clip, options);
        var data = new BgmData { AudioData = playback, BgmOption = bgmOption, PlayComplete = BgmPlayComplete };
        playback.PlaybackComplete += data.Complete;
        // A piece without a disappear point needs no tracking, because no clip or time has to stop
        // it; its completion still arrives through data.Complete.
        if (bgmOption.HasDisappearPoint)
            _bgmDatas.Add(data);
    }

    /// <summary>Fades the piece out and raises its completion, so that a following piece can start.</summary>
    public void StopBgm(BgmData? bgmData)
    {
        if (bgmData is null)
            return;

        _bgmDatas.Remove(bgmData);
        bgmData.AudioData?.Stop(force: false, invokeCompleteEvent: true);
    }

    public void BgmPlayComplete(BgmOption bgmOption)
    {
        var position = BgmOptions!.IndexOf(bgmOption);
        if (position < 0)
            return;

        // When options[0] ends, the first option with BgmIndex 0 follows. If that one has
        // DisappearVideoIndex 3, it still starts during clip 2 but not during clip 3, where it is
        // due to be gone.
        if (BgmOptions.Find(option => option.BgmIndex == position) is { } successor
            && (successor.DisappearVideoIndex == -1 || _currentVideoIndex < successor.DisappearVideoIndex))
        {
            PlayBgm(successor);
        }
    }

    public void Pause() => Channel.Pause(immediate: false);

    public void Play() => Channel.UnPause();

    public void EnterBigInteractive(string name) => Pause();

    public void BigInteractiveExit(string name) => Play();

    /// <summary>Empties the music before a jump, and marks looping music for its return at the next clip start.</summary>
    public void ClearBgm()
    {
        _isCleared = true;
        _bgmDatas.Clear();
        _videoBgmOptions.Clear();
        Channel.Purge();
        // StoryAudio's music plays on a separate channel, which the purge above does not touch.
        StoryAudio.DestroyAllAudio(AudioType.Bgm);
    }

    protected override void OnAwake()
    {
        _bgm = Aud.GetChannel(ChannelName, createIfNull: true, null, Aud.PlayPolicy.IgnoreFromSameKey);
        if (BgmOptions is not { Count: > 0 })
            return;

        var hub = StoryVideoPlayerEvent.Ins;
        hub.VideoStartPlayEvent += VideoStartPlay;
        hub.PlayEvent += Play;
        hub.PauseEvent += Pause;
        hub.VideoPlayProgressEvent += VideoPlayProgress;
        hub.EnterBigInteractiveEvent += EnterBigInteractive;
        hub.BigInteractiveExitEvent += BigInteractiveExit;
    }

    protected override void OnDestroying()
    {
        if (_bgm is not null)
            Aud.RemoveChannel(_bgm);

        if (!StoryVideoPlayerEvent.HasIns)
            return;

        var hub = StoryVideoPlayerEvent.Ins;
        hub.VideoStartPlayEvent -= VideoStartPlay;
        hub.PlayEvent -= Play;
        hub.PauseEvent -= Pause;
        hub.VideoPlayProgressEvent -= VideoPlayProgress;
        hub.EnterBigInteractiveEvent -= EnterBigInteractive;
        hub.BigInteractiveExitEvent -= BigInteractiveExit;
    }

    private void RestoreLoopingBgm(int index)
    {
        var options = BgmOptions!;
        // Considers only the first looping option that disappears in a later clip. One with
        // DisappearVideoIndex −1 does not qualify, since a clip index from 0 up is not below −1.
        if (options.Find(option => index < option.DisappearVideoIndex && option.IsLoop) is not { Bgm: { } clip } looping)
            return;

        if (Channel.GetInfo(clip.Name) is not null)
            return;

        var chained = looping.VideoIndex == -1;
        var startClip = looping.VideoIndex;
        // A following piece has no start clip of its own, so this walks down the list from its
        // predecessor to the nearest option that has one. With BgmIndex 2, options[2].VideoIndex
        // −1 and options[1].VideoIndex 4, the start clip is 4. Running off the front of the list
        // restores nothing.
        for (var position = looping.BgmIndex; chained && startClip == -1; position--)
        {
            if (position < 0)
                return;

            startClip = options[position].VideoIndex;
        }

        // A piece that belongs to this clip or a later one is left to its normal start; with start
        // clip 4 it is restored from clip 5 on.
        if (startClip >= index)
            return;

        if (StoryModel.IsDebug)
        {
            Log.Info((chained ? "2" : "1") + ".重新播放【因快捷进入大互动或快进】之前循环背景音乐被销毁或未生成的背景音乐："
                + clip.Name);
        }

        PlayBgm(looping);
    }

    private string Describe(BgmOption option, double time) =>
        $"{option.Bgm?.Name}-在{_currentVideoIndex}:{time:F1}处播放,出现持续时间:{option.AppearDuration},是否循环:{option.IsLoop},"
        + $"消失视频片段索引:{option.DisappearVideoIndex},消失持续时间:{option.DisappearDuration}";
}
