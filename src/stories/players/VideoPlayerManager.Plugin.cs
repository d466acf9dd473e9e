/*
 * Plays a story's clips through a video plug-in, as the second back-end of the manager. Init
 * starts the preload routine, which fills _mediaPlayers; PlayByIndex then plays one of them, and
 * the plug-in's events drive the switch and the looping. _createIndex, _prevPlayer and
 * _isVideoPause are shared with the engine back-end. OnAwake sets the engine mode, so PlayMode and
 * MediaPlayerFactory must be set after it and before Init, which picks its routine once.
 */
using System.Collections;

namespace Story;

public sealed partial class VideoPlayerManager
{
    private const float AndroidVolume = 0.5f;
    private const float HomeBackPause = 1;
    private const string LoopSuffix = "_loop";

    private readonly List<IStoryMediaPlayer> _mediaPlayers = [];
    private IStoryMediaPlayer? _currentMediaPlayer;

    /// <summary>Shows the current plug-in player.</summary>
    public IStoryMediaDisplay? DisplaySurface { get; set; }

    /// <summary>Adds a plug-in player, set up to neither open nor play by itself, to the node it is given.</summary>
    public Func<SceneNode, IStoryMediaPlayer>? MediaPlayerFactory { get; set; }

    /// <summary>
    /// The field can outlast its player, so a player whose node has been destroyed reads as null.
    /// </summary>
    public IStoryMediaPlayer? CurrentMediaPlayer => _currentMediaPlayer is { } player && player.Node.IsAlive() ? player : null;

    public void DestroyCurrentMediaPlayer()
    {
        if (PlayMode == PlayMode.MediaPlayer)
            CurrentMediaPlayer?.CloseMedia();
    }

    /// <summary>After a return to the app: waits 1 s, then plays the plug-in player again unless the story paused it.</summary>
    public IEnumerator HomeBackPlayCheck()
    {
        yield return Wait.Seconds(HomeBackPause);
        // The flag is read after the wait, so a pause made during that second still holds.
        if (CurrentMediaPlayer is { IsPlaying: false } player && !_isVideoPause)
            player.Play();
    }

    private IEnumerator PreloadMediaPlayers()
    {
        while (true)
        {
            // The player at index 0 is the current one and does not count as preloaded: with
            // _preloadNum 2 the window grows to three players, one per pass.
            if (_createIndex < _videoPlayerParameters.Count && _mediaPlayers.Count - 1 < _preloadNum)
                CreatePluginPlayer(_videoPlayerParameters[_createIndex]);

            yield return _preloadWait;
        }
    }

    private void CreatePluginPlayer(VideoPlayerParameter parameter)
    {
        if (StoryModel.IsDebug)
            Log.Info("预加载视频..." + parameter.Url);

        var factory = MediaPlayerFactory
            ?? throw new InvalidOperationException("The plug-in play mode needs a MediaPlayerFactory on the VideoPlayerManager.");
        // The node's name carries the loop mark that the FinishedPlaying case reads, so renaming
        // the node would stop the loop.
        var name = Path.GetFileName(parameter.Url) + (parameter.IsLoop ? LoopSuffix : "");
        var player = factory(new SceneNode(name, Transform));
        if (Sys.InfoIfAvailable is { IsAndroidPlatform: true })
            player.AudioVolume = AndroidVolume;

        player.OpenMedia(Path.GetFullPath(parameter.Url));
        player.Events += MediaPlayerEvents;
        _mediaPlayers.Add(player);
        // PlayNext reads this index too; advancing it here keeps either path from making the same
        // clip twice.
        _createIndex++;
    }

    private void MediaPlayerEvents(IStoryMediaPlayer player, MediaPlayerEvent eventType, int errorCode)
    {
        switch (eventType)
        {
            // Index 0 is the clip on show. Its start schedules WaitDestroy, which hands it the
            // display and closes the replaced player 0.1 s later.
            case MediaPlayerEvent.Started when _mediaPlayers.Count > 0 && _mediaPlayers[0] == player:
                StartedAction?.Invoke();
                StartRoutine(WaitDestroy());
                _isVideoPause = false;
                break;
            // Reached only by a player further back in the window, which must not run before its
            // turn.
            case MediaPlayerEvent.Started:
                player.Pause();
                break;
            case MediaPlayerEvent.FirstFrameReady:
                PrepareCompletedAction?.Invoke();
                break;
            case MediaPlayerEvent.FinishedPlaying:
                LoopPointReachedAction?.Invoke();
                // A clip without the mark counts as paused once it ends, so HomeBackPlayCheck does
                // not start it again.
                if (player.Node.Name.Contains(LoopSuffix, StringComparison.Ordinal))
                    player.Play();
                else
                    _isVideoPause = true;

                break;
        }
    }

    private void Play(IStoryMediaPlayer player)
    {
        // While the replaced player lives, the display keeps its last picture and WaitDestroy
        // hands over later; with none, as for the first clip, the new player shows at once.
        if (!_prevPlayer.IsAlive() && DisplaySurface is { } display)
            display.Player = player;

        _currentMediaPlayer = player;
        player.Play();
    }

    private void ShowCurrentMedia()
    {
        if (CurrentMediaPlayer is { } player && DisplaySurface is { } display)
            display.Player = player;
    }

    /// <summary>The engine back-end is the default: a plug-in display left in the scene goes.</summary>
    private static void RemoveFoundDisplay()
    {
        if (Scenes.FindComponents<IStoryMediaDisplay>().FirstOrDefault() is { } display)
            display.Node.Destroy();
    }
}
