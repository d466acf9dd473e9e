using System.Collections;
using Lumwick.Orvu.Stories;
using Main;

namespace StoryPlus;

// Story code binds these members by the names that they have always had.

/// <summary>
/// The clip players of a mask story: a camera for each clip and a player made when the
/// clip is prepared, prepared ahead so that the next clip starts without a gap, and jumps
/// to any clip; it also prepares the extra videos of the current clip's interactive.
/// </summary>
public sealed class MaskVideoManager : SceneSingleton<MaskVideoManager>
{
    private const float StartedDelay = 0.1f;
    private const float NarrowScreen = 0.6f;
    private const long PreparedFrame = 2;

    public Camera? VideoPlayerCamera;
    [NotAuthored]
    public VideoData? currentVideoData;
    [NotAuthored]
    public List<VideoData> VideoDataList = [];
    public Action? PrepareCompletedAction;
    public Action<VideoData, Action?>? LoopPointReachedAction;
    public Action<VideoData>? FirstVideoPlayAction;
    public Action<VideoData>? NextVideoPlayAction;

    /// <summary>False while an interactive is entered, true again once it has returned.</summary>
    public bool PauseControlState = true;

    private Action? VideoPlaySuccessAction;
    private Action? WaitReleseVideo;

    /// <summary>
    /// The player of the clip just left, paused on its last picture under its camera while the clip after it is still being
    /// prepared, so that the hand-over shows that picture rather than a black screen; it goes as the next clip begins.
    /// </summary>
    private (VideoData Clip, VideoPlayer Player)? _held;
    private bool isPauseApp;
    private bool _isVideoPause;

    /// <summary>Whether the current clip was paused by the pause button.</summary>
    public bool IsVideoPause => _isVideoPause;

    public bool IsPauseApp => isPauseApp;

    /// <summary>The first clip's picture, for which a story's scene may keep the loading view up.</summary>
    public Story.FirstPicture FirstPicture { get; } = new();

    public void Init(List<MaskVideoParameter> list)
    {
        var template = VideoPlayerCamera
            ?? throw new InvalidOperationException($"The {nameof(MaskVideoManager)} of a mask story needs a "
            + $"{nameof(VideoPlayerCamera)}.");
        template.Node.SetActive(false);
        for (var index = 0; index < list.Count; index++)
        {
            var record = list[index];
            var clone = template.Node.Instantiate(Transform);
            clone.Name = record.MaskInteractiveParameter.VideoName + "-Camera";
            var clip = clone.AddComponent<VideoData>();
            clip.Init(record, record.MaskInteractiveParameter, index);
            VideoDataList.Add(clip);
            clip.MaskPlayerVideoCamera = new CameraData(clone.GetComponent<Camera>()!);
        }

        AddFunAction();
        if (VideoDataList.Count > 0)
            PreloadVideo(VideoDataList[0]);
    }

    public void AddFunAction()
    {
        PrepareCompletedAction += PlayFirstOne;
        FirstVideoPlayAction += MaskStoryManager.Ins.Started;
        FirstVideoPlayAction += _ => MaskUIStoryManager.Ins.AcountVideoLength(MaskStoryManager.Ins.InteractiveParameters);
        LoopPointReachedAction += MaskStoryManager.Ins.LoopPointReached;
        NextVideoPlayAction = MaskStoryManager.Ins.NextVideoPlay;
        MaskUIStoryManager.Ins.PlayAction += Play;
        MaskUIStoryManager.Ins.PauseAction += Pause;
    }

    public void PreloadVideo(VideoData clip) => Prepare(clip, announce: true);

    public void PlayFirstOne()
    {
        if (VideoDataList.Count > 0)
            PlayCurrentVideoData(VideoDataList[0], null, true);
    }

    public void PlayCurrentVideoData(VideoData clip, Action? continuation, bool activateCamera)
    {
        if (clip.PreloadIsComplete)
        {
            var player = PlayerOf(clip);
            player.Started += Started;
            VideoPlaySuccessAction = continuation;
            BeginPlay(clip, activateCamera);
            return;
        }

        if (!clip.PreloadNow)
            Prepare(clip, announce: false);
        else
            PlayerOf(clip);

        currentVideoData = clip;
        StartRoutine(PlayWhenPrepared(clip, continuation, activateCamera));
    }

    public void Play()
    {
        if (currentVideoData?.VideoPlayer.IfAlive() is not { IsPlaying: false } player)
            return;

        _isVideoPause = false;
        player.Play();
        MaskStoryBgmManager.Ins.Play();
    }

    /// <summary>Pauses the current clip and the music; a little interactive's clip cannot be paused.</summary>
    public void Pause()
    {
        if (currentVideoData is not { Kind: not InteractiveType.小互动 } clip
            || clip.VideoPlayer.IfAlive() is not { IsPlaying: true } player)
        {
            return;
        }

        _isVideoPause = true;
        player.Pause();
        MaskStoryBgmManager.Ins.Pause();
    }

    /// <summary>Starts the clip after the current one; none when the current clip is the last.</summary>
    public VideoData? PlayNext(Action? continuation)
    {
        if (currentVideoData is not { } current || current.Index >= VideoDataList.Count - 1)
            return null;

        var release = WaitReleseVideo;
        WaitReleseVideo = null;
        release?.Invoke();
        if (VideoDataList[current.Index + 1].PreloadIsComplete)
            ReleseVideoPlayer(current);
        else
            HoldLastPicture(current);

        if (FirstAfter(current.Index + 1) is { Kind: InteractiveType.小互动 } ahead)
            PreloadVideo(ahead);

        PlayCurrentVideoData(VideoDataList[current.Index + 1], continuation, true);
        return currentVideoData;
    }

    /// <summary>Jumps to a clip as though its video had just ended: its interactive is entered, or its gate shown.</summary>
    public void PlayVideoData(VideoData target, Action? continuation, bool flag)
    {
        MaskInteractiveVideoLoad? firstExtra = null;
        foreach (var clip in VideoDataList)
        {
            if (clip.interactiveVideoDataList is not { Count: > 0 })
                continue;

            if (clip == target)
                firstExtra = CreateExtraPlayers(clip);
            else
                DestroyExtraPlayers(clip);
        }

        var before = currentVideoData;
        before?.VideoPlayer.IfAlive()?.Pause();
        if (before is not null && FirstAfter(before.Index) is { Kind: InteractiveType.小互动 } skipped)
            ReleseVideoPlayer(skipped);

        WaitReleseVideo = () =>
        {
            if (before is not null && before.Index != target.Index + 1)
                ReleseVideoPlayer(before);
        };
        currentVideoData = target;
        void Reached()
        {
            LoopPointReachedAction?.Invoke(target, () => PrepareFirstAfter(target.Index));
            continuation?.Invoke();
        }

        if (firstExtra is null)
            Reached();
        else
            firstExtra.PrepareCompleteAc += _ => this.InvokeWaitForEndOfFrame(Reached);
    }

    public void PlaySmallerInteractPreloadNextVideo()
    {
        Play();
        if (currentVideoData is { } current)
            PrepareFirstAfter(current.Index);
    }

    /// <summary>The end of a clip's video: the flow is told, with a continuation that prepares the clip after it.</summary>
    public void LoopPointReached(VideoPlayer player)
    {
        MaskStoryEvent.VideoEndPlayAction?.Invoke();
        StoryPlusEventCollect.VideoEndPlay();
        if (currentVideoData is { } current)
            LoopPointReachedAction?.Invoke(current, () => PrepareFirstAfter(current.Index));
    }

    /// <summary>Stops reporting the end of the clip's video, so that a looping clip reports it once.</summary>
    public void StopReportingEnd(VideoData clip)
    {
        if (clip.VideoPlayer.IfAlive() is { } player && clip.EndSubscribed)
            player.ReachedEnd -= LoopPointReached;

        clip.EndSubscribed = false;
    }

    public void ReleseVideoPlayer(VideoData clip)
    {
        if (_held?.Clip == clip)
            DropHeldPicture();

        if (clip.VideoPlayer.IfAlive() is { } player)
            player.Node.DestroyNow();

        clip.VideoPlayer = null;
        (clip.PreloadIsComplete, clip.PreloadNow, clip.EndSubscribed) = (false, false, false);
        clip.MaskPlayerVideoCamera?.SelfCamera.Node.SetActive(false);
    }

    public void OnNativePause(bool paused) => isPauseApp = paused;

    /// <summary>The aspect rule of every story player: a screen narrower than 5:3 fits the width, any other the height.</summary>
    public static VideoAspectRatio AspectForScreen(int width, int height) =>
        (float)height / width > NarrowScreen ? VideoAspectRatio.FitWidth : VideoAspectRatio.FitHeight;

    private void Prepare(VideoData clip, bool announce)
    {
        var player = PlayerOf(clip);
        clip.PreloadNow = true;
        clip.AnnouncesPreparation = announce;
        player.Prepare();
    }

    private void PrepareFirstAfter(int index)
    {
        if (FirstAfter(index) is { } next)
            PreloadVideo(next);
    }

    private VideoData? FirstAfter(int index) => index + 1 < VideoDataList.Count
        && index + 1 >= 0 ? VideoDataList[index + 1] : null;

    private IEnumerator PlayWhenPrepared(VideoData clip, Action? continuation, bool activateCamera)
    {
        while (!clip.PreloadIsComplete)
            yield return null;

        PlayCurrentVideoData(clip, continuation, activateCamera);
    }

    private VideoPlayer PlayerOf(VideoData clip)
    {
        if (clip.VideoPlayer.IfAlive() is { } existing)
            return existing;

        var url = clip.MaskVideoParameter.Url;
        var node = new SceneNode(Path.GetFileName(url), Transform);
        node.SetActive(false);
        node.SetLayer(VideoPlayerCamera?.Node.Layer ?? 0, true);
        var player = node.AddComponent<VideoPlayer>();
        (player.PlayOnEnable, player.Url, player.Loop) = (false, url, clip.MaskVideoParameter.IsLoop);
        (player.RenderMode, player.TargetCamera) = (VideoRenderMode.CameraNearPlane, clip.MaskPlayerVideoCamera?.SelfCamera);
        player.Volume = 0;
        player.AspectRatio = AspectForScreen(Screen.Width, Screen.Height);
        player.Prepared += PrepareCompleted;
        player.Failed += (_, message) => Unplayable(clip, message);
        clip.VideoPlayer = player;
        node.SetActive(true);
        return player;
    }

    private void PrepareCompleted(VideoPlayer player)
    {
        StartRoutine(StandOnEarlyFrame(player));
        player.Play();
    }

    private IEnumerator StandOnEarlyFrame(VideoPlayer player)
    {
        while (player.IsAlive() && player.Frame < PreparedFrame)
            yield return null;

        if (!player.IsAlive())
            yield break;

        player.Pause();
        if (VideoDataList.Find(each => each.VideoPlayer == player) is not { } clip)
            yield break;

        (clip.PreloadIsComplete, clip.PreloadNow) = (true, false);
        if (clip.Index == 0 && clip.AnnouncesPreparation)
        {
            clip.AnnouncesPreparation = false;
            PrepareCompletedAction?.Invoke();
        }
    }

    private void BeginPlay(VideoData clip, bool activateCamera)
    {
        var player = PlayerOf(clip);
        if (!clip.EndSubscribed)
        {
            player.ReachedEnd += LoopPointReached;
            clip.EndSubscribed = true;
        }

        currentVideoData = clip;
        player.Volume = 1;
        if (activateCamera)
        {
            foreach (var each in VideoDataList)
                each.MaskPlayerVideoCamera?.SelfCamera.Node.SetActive(each == clip);
        }

        if (_held is { } held && held.Clip != clip)
            DropHeldPicture();

        foreach (var each in VideoDataList)
        {
            if (each.interactiveVideoDataList is not { Count: > 0 })
                continue;

            if (each == clip)
                CreateExtraPlayers(each);
            else
                DestroyExtraPlayers(each);
        }

        Play();
    }

    protected override void OnDestroying() => FirstPicture.Abandon();

    /// <summary>
    /// Releases a clip as it is left, but keeps its player and camera on its last picture until the next clip begins.
    /// </summary>
    private void HoldLastPicture(VideoData clip)
    {
        if (_held is not null)
            DropHeldPicture();

        if (clip.VideoPlayer.IfAlive() is not { } player)
        {
            ReleseVideoPlayer(clip);
            return;
        }

        player.Pause();
        player.ReachedEnd -= LoopPointReached;
        player.Started -= Started;
        _held = (clip, player);
        clip.VideoPlayer = null;
        (clip.PreloadIsComplete, clip.PreloadNow, clip.EndSubscribed) = (false, false, false);
    }

    private void DropHeldPicture()
    {
        if (_held is not { } held)
            return;

        _held = null;
        held.Player.IfAlive()?.Node.DestroyNow();
        if (held.Clip != currentVideoData)
            held.Clip.MaskPlayerVideoCamera?.SelfCamera.Node.SetActive(false);
    }

    private void Started(VideoPlayer player)
    {
        FirstPicture.Show();
        this.InvokeWaitForSeconds(AfterStart, StartedDelay);
    }

    private void AfterStart()
    {
        if (currentVideoData?.VideoPlayer.IfAlive() is { } current)
            current.Started -= Started;

        if (currentVideoData is { } clip)
        {
            var first = FirstVideoPlayAction;
            FirstVideoPlayAction = null;
            if (first is not null)
                first(clip);
            else
                NextVideoPlayAction?.Invoke(clip);
        }

        MaskStoryEvent.VideoStartPlayAction?.Invoke();
        StoryPlusEventCollect.VideoBeginPlay();
        var success = VideoPlaySuccessAction;
        VideoPlaySuccessAction = null;
        success?.Invoke();
    }

    /// <summary>Makes the clip's missing extra players; gives the first one made, or none when all existed.</summary>
    private MaskInteractiveVideoLoad? CreateExtraPlayers(VideoData clip)
    {
        MaskInteractiveVideoLoad? first = null;
        foreach (var extra in clip.interactiveVideoDataList!)
        {
            if (extra.videoPlayer.IsAlive())
                continue;

            var node = new SceneNode(Path.GetFileName(extra.url), Transform);
            node.SetActive(false);
            node.SetLayer(VideoPlayerCamera?.Node.Layer ?? 0, true);
            var player = node.AddComponent<VideoPlayer>();
            (player.PlayOnEnable, player.Url, player.RenderMode) = (false, extra.url, VideoRenderMode.RenderTexture);
            player.AspectRatio = AspectForScreen(Screen.Width, Screen.Height);
            var load = node.AddComponent<MaskInteractiveVideoLoad>();
            load.SetData(extra.VideoName);
            extra.videoPlayer = player;
            node.SetActive(true);
            first ??= load;
        }

        return first;
    }

    private static void DestroyExtraPlayers(VideoData clip)
    {
        foreach (var extra in clip.interactiveVideoDataList!)
        {
            if (extra.videoPlayer.IsAlive())
                extra.videoPlayer.Node.DestroyNow();

            extra.videoPlayer = null;
        }
    }

    /// <summary>A clip that cannot be prepared leaves the story as the back button of a plain clip does.</summary>
    private void Unplayable(VideoData clip, string message)
    {
        Log.Error($"The story clip \"{clip.MaskVideoParameter.Url}\" of \"{SubAppSystem.CurrentSubApp?.Id}\" cannot be played: "
            + $"{message}");
        if (MaskUIStoryManager.Ins.FirstExitGame)
            return;

        MaskStoryEvent.StoryExitGameVideoAction?.Invoke();
    }
}
