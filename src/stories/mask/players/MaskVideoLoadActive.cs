using System.Collections;
using Lumwick.Orvu.Stories;
using Story;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// A video inside an interactive's sub-scene: it borrows the extra player that the story prepared for it while the clip played,
/// so that it starts at once, or else plays its own.
/// </summary>
public sealed class MaskVideoLoadActive : SceneBehaviour
{
    private const float SettleTime = 0.1f;

    public string VideoName = "";
    public bool UseStoryVideo = true;
    public AudioClip? VoiceClip;
    public Action? VideostartedAc;
    public Action? loopPointReachedAc;
    public Action? PrepareCompleteAc;

    private bool UseOtherVideoData;
    private bool VideoPrepareComplete;
    private bool FirstLoad;
    private MaskInteractiveVideoLoad? otherLoadVideo;

    /// <summary>Whether the video shown is the story's prepared one.</summary>
    public bool Borrowed => UseOtherVideoData;

    public bool IsReady => VideoPrepareComplete;

    /// <summary>The player whose picture shows: the story's prepared one when borrowed, else this node's own.</summary>
    public VideoPlayer? Player => UseOtherVideoData ? otherLoadVideo?.Player : OwnPlayer;

    public void play()
    {
        if (!VideoPrepareComplete)
        {
            PrepareCompleteAc += play;
            return;
        }

        if (UseOtherVideoData)
            otherLoadVideo?.play();
        else
            OwnPlayer?.Play();
    }

    public void play(Action? startAction)
    {
        VideostartedAc += startAction;
        play();
    }

    public void play(Action? startAction, Action? endAction)
    {
        loopPointReachedAc += endAction;
        play(startAction);
    }

    /// <summary>Shows the story's prepared player in this node's texture.</summary>
    public void InitOtherVideo(MaskInteractiveVideoLoad load)
    {
        UseOtherVideoData = true;
        otherLoadVideo = load;
        if (load.Player is { } borrowed)
        {
            (borrowed.RenderMode, borrowed.TargetTexture) = (VideoRenderMode.RenderTexture, OwnPlayer?.TargetTexture);
            borrowed.AspectRatio = VideoAspectRatio.FitOutside;
            borrowed.Started += VideoStarted;
            borrowed.Started += FirstStart;
            borrowed.ReachedEnd += VideoEnded;
        }

        if (OwnPlayer is { } own)
            own.Enabled = false;

        Ready();
    }

    public void InitSelf()
    {
        UseOtherVideoData = false;
        if (OwnPlayer is not { } own)
        {
            Log.Error($"The story video \"{VideoName}\" in \"{Node.Name}\" has no video player of its own.");
            return;
        }

        own.Url = StoryModel.GetVideoPath(VideoName, null) ?? VideoName;
        own.Volume = 0;
        own.Prepared += OwnPrepared;
        own.Prepare();
    }

    protected override void OnEnabled()
    {
        if (FirstLoad)
            return;

        FirstLoad = true;
        if (UseStoryVideo && FindPrepared() is { } load)
        {
            if (load.PrepareComplete)
                InitOtherVideo(load);
            else
                load.PrepareCompleteAc = InitOtherVideo;

            return;
        }

        InitSelf();
    }

    protected override void OnDestroyed()
    {
        if (otherLoadVideo?.Player is not { } borrowed)
            return;

        borrowed.Started -= VideoStarted;
        borrowed.ReachedEnd -= VideoEnded;
        borrowed.Pause();
        borrowed.TargetTexture = null;
    }

    private VideoPlayer? OwnPlayer => GetComponent<VideoPlayer>();

    /// <summary>
    /// The prepared extra player whose name holds this one's; the last clip's match wins, the first within a clip.
    /// </summary>
    private MaskInteractiveVideoLoad? FindPrepared()
    {
        InteractiveVideoData? found = null;
        foreach (var clip in MaskVideoManager.Ins.VideoDataList)
        {
            if (clip.interactiveVideoDataList?.Find(extra => extra.VideoName.Contains(VideoName,
                StringComparison.Ordinal)) is { } match)
            {
                found = match;
            }
        }

        // An entry of a clip that is not current has no player: the video plays its own.
        return found?.videoPlayer.IfAlive()?.GetComponent<MaskInteractiveVideoLoad>();
    }

    private void OwnPrepared(VideoPlayer own)
    {
        own.Prepared -= OwnPrepared;
        StartRoutine(Settle(own));
        own.Play();
    }

    private IEnumerator Settle(VideoPlayer own)
    {
        while (own.Frame < 1)
            yield return null;

        own.Pause();
        own.Started += VideoStarted;
        own.Started += FirstStart;
        own.ReachedEnd += VideoEnded;
        yield return Wait.Seconds(SettleTime);
        Ready();
    }

    private void Ready()
    {
        VideoPrepareComplete = true;
        var ready = PrepareCompleteAc;
        PrepareCompleteAc = null;
        ready?.Invoke();
    }

    private void VideoStarted(VideoPlayer player)
    {
        var started = VideostartedAc;
        VideostartedAc = null;
        started?.Invoke();
        if (UseOtherVideoData)
            player.Started -= VideoStarted;
        else
            player.Volume = 1;

        if (VoiceClip is { } voice)
            this.InvokeWaitForEndOfFrame(() => PlayVoice(voice));
    }

    private void FirstStart(VideoPlayer player) => player.Started -= FirstStart;

    private void VideoEnded(VideoPlayer player)
    {
        if (UseOtherVideoData)
            player.ReachedEnd -= VideoEnded;

        var ended = loopPointReachedAc;
        loopPointReachedAc = null;
        ended?.Invoke();
    }

    private void PlayVoice(AudioClip voice)
    {
        var playback = StoryAudio.Voice.Play(voice.Name, voice, new Aud.PlayOptions
        {
            PlayPolicy = Aud.PlayPolicy.Multiple,
            Loop = false
        });
        playback.Source?.Node.Transform.SetParent(Transform, keepWorldPose: true);
        playback.Play();
    }
}
