using System.Collections;

namespace Story;

// Sub-app code binds these names as they stand.

/// <summary>
/// Owns a story's video players: a window of players prepared ahead of the current clip, so that the next clip starts without
/// a gap, and a switch that keeps the previous clip's picture for 0.1 s more.
/// </summary>
public sealed partial class VideoPlayerManager : SceneSingleton<VideoPlayerManager>
{
    private const float PreloadPause = 0.2f;
    private const float SwitchPause = 0.1f;
    private const int EndLead = 10;
    private const double NarrowScreen = 0.6;

    public PlayMode PlayMode;
    public Camera? VideoPlayerCamera;

    private readonly List<VideoPlayer> _videoPlayers = [];
    private readonly List<VideoPlayerParameter> _videoPlayerParameters = [];
    private VideoPlayer? _currentVideoPlayer;
    private int _createIndex;
    private int _preloadNum;
    private SceneNode? _prevPlayer;
    private bool _isVideoPause;
    private Wait _preloadWait = null!;
    private Wait _switchWait = null!;
    private bool _subscribed;

    /// <summary>False while a big interactive runs.</summary>
    public bool PauseControlState { get; set; } = true;

    public Action? PrepareCompletedAction { get; set; }

    public Action? LoopPointReachedAction { get; set; }

    public Action? StartedAction { get; set; }

    public Action? PlayAction { get; set; }

    public Action? PauseAction { get; set; }

    public Action? StopAction { get; set; }

    /// <summary>Raised with the clip's file when a player cannot open or play it.</summary>
    public Action<string>? FailedAction { get; set; }

    public bool isPauseApp { get; private set; }

    public VideoPlayer? CurrentVideoPlayer => _currentVideoPlayer.IfAlive();

    /// <summary>The players alive now: the window, and the replaced one while it waits out the switch.</summary>
    public int LivePlayers => _videoPlayers.Count + (_prevPlayer.IsAlive() ? 1 : 0);

    /// <summary>Whether the last picture of the clip before still stands in for the current clip's, during a switch.</summary>
    public bool IsBridging => _prevPlayer.IsAlive();

    public void Init(List<VideoPlayerParameter> videoPlayerParameters, int preloadNum, int createIndex)
    {
        _videoPlayerParameters.Clear();
        _videoPlayerParameters.AddRange(videoPlayerParameters);
        (_preloadNum, _createIndex) = (preloadNum, createIndex);
        StartRoutine(PlayMode == PlayMode.VideoPlayer ? PreloadVideoPlayers() : PreloadMediaPlayers());
        if (_subscribed)
            return;

        _subscribed = true;
        StoryVideoPlayerEvent.Ins.PlayEvent += Play;
        StoryVideoPlayerEvent.Ins.PauseEvent += Pause;
    }

    public void PlayFirstOne() => PlayByIndex(0);

    public void PlayByIndex(int index)
    {
        if (PlayMode == PlayMode.VideoPlayer)
            Play(_videoPlayers[index]);
        else
            Play(_mediaPlayers[index]);
    }

    /// <summary>
    /// Replaces the current player by the next. When the window holds the current player only and a clip follows, that clip's
    /// player is made at once; false only when no clip follows.
    /// </summary>
    public bool PlayNext()
    {
        var count = PlayMode == PlayMode.VideoPlayer ? _videoPlayers.Count : _mediaPlayers.Count;
        if (count <= 1)
        {
            if (_createIndex >= _videoPlayerParameters.Count)
                return false;

            CreatePlayer(_videoPlayerParameters[_createIndex]);
        }

        DestroyPlayer(0);
        PlayByIndex(0);
        return true;
    }

    /// <summary>Takes the player out of the window; its node goes 0.1 s after the next clip started.</summary>
    /// <remarks>
    /// Two switches within 0.1 s would leave the older replaced player and its decoder running. While one still waits, the player
    /// replaced now has not been shown yet, so it goes at once, and the one that waits keeps its picture on screen.
    /// </remarks>
    public void DestroyPlayer(int index)
    {
        if (PlayMode == PlayMode.VideoPlayer && _prevPlayer.IsAlive() && _videoPlayers[index].TargetCamera is null)
        {
            _videoPlayers[index].Node.DestroyNow();
            _videoPlayers.RemoveAt(index);
            return;
        }

        DestroyPrevious();
        if (PlayMode == PlayMode.VideoPlayer)
        {
            var player = _videoPlayers[index];
            _prevPlayer = player.Node;
            player.Pause();
            _videoPlayers.RemoveAt(index);
        }
        else
        {
            var player = _mediaPlayers[index];
            _prevPlayer = player.Node;
            player.Pause();
            player.RemoveAllListeners();
            _mediaPlayers.RemoveAt(index);
        }
    }

    public void Play()
    {
        if (PlayMode == PlayMode.VideoPlayer)
        {
            if (CurrentVideoPlayer is not { IsPlaying: false } player)
                return;

            _isVideoPause = false;
            player.Play();
        }
        else
        {
            if (CurrentMediaPlayer is not { IsPlaying: false } player)
                return;

            _isVideoPause = false;
            player.Play();
        }

        PlayAction?.Invoke();
    }

    public void Pause()
    {
        if (PlayMode == PlayMode.VideoPlayer)
        {
            if (CurrentVideoPlayer is not { IsPlaying: true } player)
                return;

            _isVideoPause = true;
            player.Pause();
        }
        else
        {
            if (CurrentMediaPlayer is not { IsPlaying: true } player)
                return;

            _isVideoPause = true;
            player.Pause();
        }

        PauseAction?.Invoke();
    }

    public void Stop()
    {
        if (PlayMode == PlayMode.VideoPlayer)
        {
            if (CurrentVideoPlayer is not { } player)
                return;

            player.Stop();
        }
        else
        {
            if (CurrentMediaPlayer is not { } player)
                return;

            player.Stop();
        }

        StopAction?.Invoke();
    }

    /// <summary>Moves the current clip to ten frames before its end.</summary>
    public void SetToEnd()
    {
        if (PlayMode == PlayMode.VideoPlayer)
        {
            if (CurrentVideoPlayer is { } player)
                player.Frame = Math.Max(0, player.FrameCount - EndLead);
        }
        else if (CurrentMediaPlayer is { } player)
        {
            player.SeekFast(Math.Max(0, player.Duration - EndLead / Math.Max(player.FrameRate, 1)));
        }
    }

    public void ProgressRefresh()
    {
        if (PlayMode == PlayMode.VideoPlayer && CurrentVideoPlayer is { } player)
            StoryVideoPlayerEvent.Ins.RaiseVideoPlayProgress(player.Time);
        else if (CurrentMediaPlayer is { } media)
            StoryVideoPlayerEvent.Ins.RaiseVideoPlayProgress(media.CurrentTime);
    }

    /// <summary>
    /// Keeps the current player only, so that the window refills with the clips after <paramref name="index"/>.
    /// </summary>
    public void Reroad(int index)
    {
        _createIndex = index + 1;
        for (var i = _videoPlayers.Count - 1; i >= 1; i--)
        {
            _videoPlayers[i].Node.DestroyNow();
            _videoPlayers.RemoveAt(i);
        }

        for (var i = _mediaPlayers.Count - 1; i >= 1; i--)
        {
            _mediaPlayers[i].CloseMedia();
            _mediaPlayers[i].Node.DestroyNow();
            _mediaPlayers.RemoveAt(i);
        }
    }

    public void OnNativePause(bool paused) => isPauseApp = paused;

    protected override void OnAwake()
    {
        _preloadWait = Wait.Seconds(PreloadPause);
        _switchWait = Wait.Seconds(SwitchPause);
        PlayMode = PlayMode.VideoPlayer;
        RemoveFoundDisplay();
        var cameraNode = new SceneNode("VideoPlayerCamera", Transform);
        cameraNode.Transform.localPosition = new Vector3(0, 1000, 0);
        VideoPlayerCamera = cameraNode.AddComponent<Camera>();
        (VideoPlayerCamera.Clear, VideoPlayerCamera.BackgroundColor) = (CameraClear.Color, new Color(0, 0, 0, 1));
        (VideoPlayerCamera.CullingMask, VideoPlayerCamera.Depth) = (1, -10);
    }

    protected override void OnDestroying()
    {
        if (!_subscribed || !StoryVideoPlayerEvent.HasIns)
            return;

        StoryVideoPlayerEvent.Ins.PlayEvent -= Play;
        StoryVideoPlayerEvent.Ins.PauseEvent -= Pause;
    }

    private void CreatePlayer(VideoPlayerParameter parameter)
    {
        if (PlayMode == PlayMode.VideoPlayer)
            CreateVideoPlayer(parameter);
        else
            CreatePluginPlayer(parameter);
    }

    private IEnumerator PreloadVideoPlayers()
    {
        while (true)
        {
            if (_createIndex < _videoPlayerParameters.Count && _videoPlayers.Count - 1 < _preloadNum)
                CreateVideoPlayer(_videoPlayerParameters[_createIndex]);

            var noted = CurrentVideoPlayer?.Frame ?? 0;
            if (CurrentVideoPlayer is { } current)
                CheckScreenChange(current);

            yield return _preloadWait;
            if (Sys.InfoIfAvailable is { IsIOSPlatform: true } && CurrentVideoPlayer is { IsPlaying: true } stalled
                && stalled.Frame == noted && noted > EndLead)
            {
                stalled.Pause();
                yield return null;
                stalled.Play();
            }
        }
    }

    private void CreateVideoPlayer(VideoPlayerParameter parameter)
    {
        if (StoryModel.IsDebug)
            Log.Info("预加载视频..." + parameter.Url);

        var node = new SceneNode(Path.GetFileName(parameter.Url), Transform);
        node.SetActive(false);
        var player = node.AddComponent<VideoPlayer>();
        (player.PlayOnEnable, player.Url, player.Loop) = (false, parameter.Url, parameter.IsLoop);
        player.Prepared += _ => PrepareCompletedAction?.Invoke();
        player.ReachedEnd += _ => LoopPointReachedAction?.Invoke();
        player.Started += OnStarted;
        player.Failed += (_, message) =>
        {
            EngineLog.Error($"The story clip \"{parameter.Url}\" cannot be played: {message}", this);
            FailedAction?.Invoke(parameter.Url);
        };
        node.SetActive(true);
        player.Prepare();
        CheckScreenChange(player);
        _videoPlayers.Add(player);
        _createIndex++;
    }

    private void OnStarted(VideoPlayer player)
    {
        StartedAction?.Invoke();
        StartRoutine(WaitDestroy());
    }

    /// <summary>A screen narrower than 5:3 fits the picture to its width, any other to its height.</summary>
    private static void CheckScreenChange(VideoPlayer player) =>
        player.AspectRatio = (double)Screen.Height / Screen.Width > NarrowScreen
            ? VideoAspectRatio.FitWidth
            : VideoAspectRatio.FitHeight;

    private void Play(VideoPlayer player)
    {
        foreach (var each in _videoPlayers)
            each.TargetCamera = null;

        player.RenderMode = VideoRenderMode.CameraFarPlane;
        if (!_prevPlayer.IsAlive())
            player.TargetCamera = VideoPlayerCamera;

        _currentVideoPlayer = player;
        player.Play();
    }

    /// <summary>
    /// Shows the new clip on the camera, and lets the previous one go, once its last picture has bridged the switch.
    /// </summary>
    private IEnumerator WaitDestroy()
    {
        yield return _switchWait;
        if (CurrentVideoPlayer is { } player)
            player.TargetCamera = VideoPlayerCamera;

        ShowCurrentMedia();
        DestroyPrevious();
    }

    private void DestroyPrevious()
    {
        if (_prevPlayer.IsAlive())
        {
            _prevPlayer.GetComponent<IStoryMediaPlayer>()?.CloseMedia();
            _prevPlayer.DestroyNow();
        }

        _prevPlayer = null;
    }
}
