/*
 * Plays background music per video clip, looking options up in BgmOptions by clip index.
 * VideoStart begins the main piece at once or through DelayWaitTween, and both routes end in
 * ImmediatelyPlay and then PlayBgm, which starts the sound at the end of the frame. From there
 * StartDiejieBgm and PlayDiejiaBgm call each other in turn, one overlay per round, until no
 * unstarted overlay is left. The next overlay waits in WaitTimePlay, fired either by a timer or by
 * the completion of NowAudioData. IsUse flags record how far the chain has come, so they must be
 * released before it can run from its beginning again.
 */
using System.Collections;
using Lumwick.Orvu.Stories;
using Story;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// The music of a mask story: for each clip, what starts with it (not at all, after a delay, at once), what its end does to the
/// music, and a chain of pieces that follow, each after a time or after the one before has completed.
/// </summary>
public sealed partial class MaskStoryBgmManager : SceneSingleton<MaskStoryBgmManager>
{
    public List<MaskBgmOption> BgmOptions = [];
    public Action? DelayDisappearBgm;
    [NotAuthored]
    public Tween? DelayWaitTween;
    [NotAuthored]
    public RoutineTask? waitAudiodataTimeTask;
    [NotAuthored]
    public Aud.IAudioPlaybackInfo? NowAudioData;
    public float PlayTime;
    public float AudioLength;
    public string AudioName = "";
    /// <summary>
    /// Holds the pending overlay start. The timer and the completion listener both read this field
    /// when they fire, so setting it to null disarms them without cancelling either.
    /// </summary>
    public Action? WaitTimePlay;
    public string WaitAudioName = "";
    public float WaitAudioLength;

    private Aud.IAudioChannel? _bgm;
    private Aud.IAudioPlaybackInfo? _listened;
    private Action<Aud.IAudioPlaybackInfo>? _completionListener;

    /// <summary>
    /// Resolved on first use, so calls that arrive before OnStart still find a channel.
    /// </summary>
    private Aud.IAudioChannel Channel => _bgm ??= StoryAudio.Bgm;

    public void VideoStart(int index)
    {
        switch (Find(index)?.StartType)
        {
            case StartType.延时:
                DelayPlay(Find(index)!);
                break;
            case StartType.立即:
                ImmediatelyPlay(Find(index)!);
                break;
        }
    }

    /// <summary>
    /// An unknown index does nothing. For a little interactive the option's own StopType is
    /// overwritten and stays so, and the early return lets the music play on whatever was authored.
    /// Pausing also leaves a StopNow in DelayDisappearBgm for the next delayed start to run.
    /// </summary>
    public void VideoStop(int index)
    {
        if (Find(index) is not { } option)
            return;

        option.Release();
        if (option.InteractiveType == InteractiveType.小互动)
        {
            option.StopType = StopType.连续;
            return;
        }

        switch (option.StopType)
        {
            case StopType.停止:
                StopNow();
                break;
            case StopType.暂停:
                Pause();
                DelayDisappearBgm = StopNow;
                break;
        }
    }

    /// <summary>A little interactive has completed: the options of its clip and the clip before it may start again.</summary>
    public void SmallerInteractComplete()
    {
        if (MaskVideoManager.Ins.currentVideoData is not { } current)
            return;

        Find(current.Index)?.Release();
        foreach (var option in BgmOptions)
        {
            // With current index 4 this matches the option whose VideoIndex is 3; the first match
            // ends the search.
            if (option.VideoIndex + 1 == current.Index)
            {
                option.Release();
                break;
            }
        }
    }

    /// <summary>A jump from the slide row: all pending music work ends and the current music stops.</summary>
    public void Interrupt()
    {
        DelayWaitTween?.Kill();
        waitAudiodataTimeTask?.Stop();
        if (NowAudioData is { } now)
        {
            now.Stop(force: false, invokeCompleteEvent: true);
            Unlisten();
        }

        if (MaskVideoManager.Ins.currentVideoData is { } current)
            Find(current.Index)?.Release();
    }

    /// <summary>
    /// Halts the start delay, the overlay timer and the sound together, so that a later Play
    /// resumes all three with their remaining times intact.
    /// </summary>
    public void Pause()
    {
        DelayWaitTween?.Pause();
        waitAudiodataTimeTask?.Pause();
        Channel.Pause(immediate: true);
    }

    public void Play()
    {
        DelayWaitTween?.Play();
        waitAudiodataTimeTask?.Unpause();
        Channel.UnPause();
    }

    /// <summary>
    /// A timer or completion that fires afterwards finds nothing to start, while the music already
    /// playing goes on.
    /// </summary>
    public void CleanData() => WaitTimePlay = null;

    /// <summary>Stops the current playback; the option is not used.</summary>
    public void StopBgm(MaskBgmOption? option) => StopNow();

    protected override void OnStart() => _bgm = StoryAudio.Bgm;

    protected override void OnDestroying()
    {
        DelayWaitTween?.Kill();
        waitAudiodataTimeTask?.Stop();
    }

    protected override void OnFrame()
    {
        if (NowAudioData?.Source is { } source)
            PlayTime = source.Position;
    }

    /// <summary>
    /// Returns the first option with this index, so a second one for the same clip is not reached;
    /// null means the clip has no music.
    /// </summary>
    private MaskBgmOption? Find(int index)
    {
        foreach (var option in BgmOptions)
        {
            if (option.VideoIndex == index)
                return option;
        }

        return null;
    }

    /// <summary>
    /// Resumes the channel first, so music paused by the previous clip is heard through the delay.
    /// The delay runs in unscaled time, and an earlier pending delay is killed so that two starts
    /// cannot follow each other.
    /// </summary>
    private void DelayPlay(MaskBgmOption option)
    {
        WaitTimePlay = null;
        Play();
        DelayWaitTween?.Kill();
        WaitTimePlay = null;
        DelayWaitTween = Tweens.DelayedCall(option.StartDelayTime, () =>
        {
            // Taken and cleared before it runs, so the deferred stop happens once.
            var disappear = DelayDisappearBgm;
            DelayDisappearBgm = null;
            disappear?.Invoke();
            ImmediatelyPlay(option);
        }, unscaledTime: true);
    }

    private void ImmediatelyPlay(MaskBgmOption option)
    {
        StopNow();
        DelayWaitTween?.Kill();
        WaitTimePlay = null;
        PlayBgm(option, option.BgmOverlayOptionslist.Count > 0
            ? () => StartDiejieBgm(option, option.PlayTime, option.PlayComponent)
            : null);
    }

    /// <summary>
    /// Without a main clip the continuation is not run either, so the overlay chain does not start.
    /// A fade that is switched off has its duration set to 0 in the option itself.
    /// </summary>
    private void PlayBgm(MaskBgmOption option, Action? continuation)
    {
        if (option.Bgm is not { } clip)
            return;

        if (!option.Appear)
            option.AppearDuration = 0;

        if (!option.Disappear)
            option.DisappearDuration = 0;

        var options = Options(option.IsLoop, option.AppearDuration, option.DisappearDuration);
        this.InvokeWaitForEndOfFrame(() =>
        {
            Log.Info("视频开始播放BGM：" + clip.Name);
            var playback = Start(clip, options);
            if (!playback.IsPlaying)
                playback.Play();

            (option.AudioData, option.IsUse) = (playback, true);
            // Must come before the continuation, which may attach the completion listener to
            // NowAudioData; in the other order it would listen to the preceding piece.
            Become(playback);
            continuation?.Invoke();
        });
    }

    /// <summary>Schedules the first overlay of the option's chain not yet started; none left ends the chain.</summary>
    private void StartDiejieBgm(MaskBgmOption option, float waitTime, bool afterCompletion)
    {
        var list = option.BgmOverlayOptionslist;
        // An overlay is marked in use when it starts, so the first unmarked one is next. With
        // three overlays and the first in use, next is 1 and more is 1 < 2, true; at index 2 more
        // is false and the chain ends after it.
        var next = list.FindIndex(overlay => !overlay.IsUse);
        if (next < 0)
            return;

        var overlay = list[next];
        (WaitAudioName, WaitAudioLength) = (overlay.Bgm?.Name ?? "", overlay.Bgm?.Length ?? 0);
        var more = next < list.Count - 1;
        if (afterCompletion)
        {
            WaitTimePlay = () =>
            {
                WaitTimePlay = null;
                PlayDiejiaBgm(overlay, more ? _ => StartDiejieBgm(option, overlay.PlayTime, overlay.PlayComponent) : null);
            };
            Listen(NowAudioData);
            return;
        }

        // In time mode the preceding piece may still be playing, so the continuation is passed
        // even for the last overlay, to stop that piece. With a PlayTime of 10 on the option and 5
        // on the first overlay, the second overlay starts about 15 seconds after the main music.
        WaitTimePlay = () =>
        {
            WaitTimePlay = null;
            PlayDiejiaBgm(overlay, previous =>
            {
                previous?.Stop(force: false, invokeCompleteEvent: true);
                if (more)
                    StartDiejieBgm(option, overlay.PlayTime, overlay.PlayComponent);
            });
        };
        waitAudiodataTimeTask = RoutineTask.SetRoutineTask(() => WaitAudiodataTime(waitTime));
    }

    private IEnumerator WaitAudiodataTime(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        WaitTimePlay?.Invoke();
        // The overlay start is deferred to the end of the frame, so the next timer is stored after
        // this line and is not lost.
        waitAudiodataTimeTask = null;
    }

    /// <summary>
    /// Starts one overlay. Its continuation is given the playback that was current before it: a stop there fades that one out
    /// while this one fades in, and a completion wait that it schedules listens to this one.
    /// </summary>
    private void PlayDiejiaBgm(MaskBgmOption.BgmOverlayOption overlay, Action<Aud.IAudioPlaybackInfo?>? continuation)
    {
        if (overlay.Bgm is not { } clip)
            return;

        if (!overlay.Appear)
            overlay.AppearDuration = 0;

        if (!overlay.Disappear)
            overlay.DisappearDuration = 0;

        var options = Options(overlay.IsLoop, overlay.AppearDuration, overlay.DisappearDuration);
        this.InvokeWaitForEndOfFrame(() =>
        {
            Log.Info("当前视频叠加播放的BGM：" + clip.Name);
            var playback = Start(clip, options);
            (overlay.AudioData, overlay.IsUse) = (playback, true);
            var previous = NowAudioData;
            Become(playback);
            continuation?.Invoke(previous);
        });
    }

    private Aud.IAudioPlaybackInfo Start(AudioClip clip, Aud.PlayOptions options)
    {
        var playback = Channel.Play(clip.Name, clip, options);
        playback.Source?.Node.Transform.SetParent(Transform, keepWorldPose: true);
        return playback;
    }

    /// <summary>
    /// Resets PlayTime to 0; OnFrame then follows the source's position.
    /// </summary>
    private void Become(Aud.IAudioPlaybackInfo playback)
    {
        NowAudioData = playback;
        (AudioLength, AudioName, PlayTime) = (playback.Length, playback.Key, 0);
    }

    private void Listen(Aud.IAudioPlaybackInfo? playback)
    {
        if (playback is null)
            return;

        // One delegate is kept and reused, so that Unlisten removes the same instance that was
        // added.
        _completionListener ??= _ => WaitTimePlay?.Invoke();
        playback.PlaybackComplete += _completionListener;
        _listened = playback;
    }

    private void Unlisten()
    {
        if (_listened is { } listened && _completionListener is not null)
            listened.PlaybackComplete -= _completionListener;

        _listened = null;
    }

    /// <summary>
    /// Leaves NowAudioData in place, so until Become replaces it a further call stops the same
    /// playback again.
    /// </summary>
    private void StopNow() => NowAudioData?.Stop(force: false, invokeCompleteEvent: true);

    private static Aud.PlayOptions Options(bool loop, float appear, float disappear) => new()
    {
        PlayPolicy = Aud.PlayPolicy.Multiple,
        Loop = loop,
        FadeOptions = new(appear, disappear, 1),
    };
}
