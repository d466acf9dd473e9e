using System.Collections;

namespace Story;

public sealed partial class StoryVideoPlayerManager
{
    /// <summary>Enters the current clip's big interactive: closes the mask and launches its sub-scene.</summary>
    private void EnterBigInteractive()
    {
        if (_isInteractiving)
            return;

        _isInteractiving = true;
        VideoPlayerManager.Ins.PauseControlState = false;
        _maskClosed = false;
        var name = CurrentName;
        if (LaunchSubScene(name) is { } failure)
        {
            LaunchFailed(name, failure);
            return;
        }

        WatchLaunch(name, _funObject).Forget();
        if (StoryVideoPlayerEvent.Ins.EnterMaskShrinkEvent is { } shrink)
            shrink(ShrinkComplete);
        else
            StoryMask.Shrink(ShrinkComplete);

        _ui.IsSwitching = true;
    }

    /// <summary>Launches the sub-scene of the interactive of that name, or gives why it cannot.</summary>
    private Exception? LaunchSubScene(string name)
    {
        try
        {
            if (!StoryModel.TypeMapping.TryGetValue(name, out var typeName))
                return new InvalidOperationException("it has no type mapping; register it with StoryModel.AddTypeMapping");
            if (StorySubSceneLauncher.IsMissingFromCode(typeName))
            {
                return new InvalidOperationException(
                    $"its type mapping names \"{typeName}\", which the sub-app's code does not contain");
            }

            _animation = new StoryTransAnimation(ShowBigInteractive);
            _typeShell = StorySubSceneLauncher.FindScriptLauncher();
            _funObject = StorySubSceneLauncher.Launch(_typeShell, typeName, name, _animation);
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    /// <summary>A launch that fails later, as the built-in one does for a scene that does not load, goes the same way.</summary>
    private async Task WatchLaunch(string name, object? launched)
    {
        if (await StorySubSceneLauncher.FailureOf(launched) is { } failure && launched == _funObject)
            LaunchFailed(name, failure);
    }

    /// <summary>The story goes on with the next clip, as if the interactive had been played.</summary>
    private void LaunchFailed(string name, Exception failure)
    {
        Log.Error($"The big interactive \"{name}\" of \"{SubAppSystem.CurrentSubApp?.Id}\" cannot be entered: {failure.Message}");
        (_funObject, _animation) = (null, null);
        _isInteractiving = false;
        _ui.IsSwitching = false;
        VideoPlayerManager.Ins.PauseControlState = true;
        if (_maskClosed)
            OpenMaskOverStory();

        if (!_hasExited)
            PlayNext();
    }

    /// <summary>The mask has closed before a big interactive.</summary>
    private void ShrinkComplete()
    {
        if (_hasExited)
            return;

        _maskClosed = true;
        _ui.EnterBigInteractive();
        _animation?.ShrinkComplete();
        _ui.IsSwitching = false;
    }

    /// <summary>The launcher has loaded the sub-scene.</summary>
    private void ShowBigInteractive()
    {
        if (_hasExited)
            return;

        VideoPlayerManager.Ins.DestroyCurrentMediaPlayer();
        if (Sys.InfoIfAvailable?.ChannelInfo is { IsForeignChannel: true })
        {
            _escape ??= Escape;
            EscapeHandler.RegisterHandler(_escape);
        }

        StoryModel.ButtonState = true;
        ShowHide(false);
        if (StoryVideoPlayerEvent.Ins.EnterMaskExpandEvent is { } expand)
            expand();
        else
            StoryMask.Expand();

        StoryVideoPlayerEvent.Ins.RaiseEnterBigInteractive(CurrentName);
    }

    /// <summary>Back from the big interactive, by its message or the back key.</summary>
    private void BackFromBigInteractive()
    {
        if (_escape is not null)
            EscapeHandler.UnRegisterHandler(_escape);

        StoryAudio.DestroyAllAudio(AudioType.Null);
        Tweens.KillAll();
        if (StoryVideoPlayerEvent.Ins.ExitMaskShrinkEvent is { } shrink)
            shrink(StartReturn);
        else
            StoryMask.Shrink(StartReturn);
    }

    /// <summary>
    /// The mask has closed over the room. A story that the child has left meanwhile, by the back key as the room handed back,
    /// is already on its way out with the scene, and has no clip to return to.
    /// </summary>
    private void StartReturn()
    {
        if (!Node.ActiveInHierarchy)
            return;

        StartRoutine(UnloadBigInteractive());
    }

    private IEnumerator UnloadBigInteractive()
    {
        ShowHide(true);
        StorySubSceneLauncher.Unload(_funObject);
        _funObject = null;
        _isVideoStartPlay = false;
        var name = CurrentName;
        PlayNext();
        while (!_isVideoStartPlay && !_hasEnded)
            yield return Wait.EndOfFrame;

        yield return _stepWait;

        // An idle clip that follows has started its little interactive: its controls and flag stay as its start set them.
        var idleNow = _currentInteractiveParameter is { IsIdle: true };
        StoryModel.HasUnlock = true;
        _ui.BackAndPlayContainer?.SetActive(false);
        if (!StoryModel.IsCompleteAllInteractive && !idleNow)
            _ui.Show();

        OpenMaskOverStory();
        StoryVideoPlayerEvent.Ins.RaiseBigInteractiveExit(name);
        VideoPlayerManager.Ins.PauseControlState = true;
        StoryVideoPlayerEvent.Ins.RaiseBigInteractiveComplete(name);
        if (!idleNow)
            _isInteractiving = false;
    }

    private static void OpenMaskOverStory()
    {
        if (StoryVideoPlayerEvent.Ins.ExitMaskExpandEvent is { } expand)
            expand();
        else
            StoryMask.Expand();
    }
}
