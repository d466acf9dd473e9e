using System.Globalization;

namespace Story;

/// <summary>
/// The progress strip: a node per big interactive, reached once a later clip has started. It keeps the progress.
/// </summary>
public sealed class StoryProgressBar : SceneBehaviour
{
    public const int Unlocked = 100;

    public List<Sprite?> InteractiveLightSprites = [];

    private StoryInteractiveNode[] _storyInteractiveNodes = [];

    /// <summary>Raised with the scene node of a pressed strip node.</summary>
    public event Action<SceneNode>? DownInteractiveNodeEvent;

    public IReadOnlyList<StoryInteractiveNode> Nodes => _storyInteractiveNodes;

    public void VideoStartPlay(int videoIndex) => SaveDataAndUpdateState(videoIndex);

    /// <summary>Saves a higher progress, and sets every node by it.</summary>
    public void SaveDataAndUpdateState(int currentProgress)
    {
        var data = StoryModel.Data;
        var progress = data.IntValue[StoryModel.PROGRESS_KEY];
        if (progress < currentProgress)
        {
            // Written now, off the frame thread, so that a story whose process is killed goes on from here.
            data.IntValue[StoryModel.PROGRESS_KEY] = progress = currentProgress;
            Save.Provider.SaveAsync(CancellationToken.None).Forget();
        }

        foreach (var node in _storyInteractiveNodes)
        {
            if (node.Clip >= 0)
                node.SetState(node.Clip < progress ? StoryInteractiveNode.Reached : StoryInteractiveNode.Locked);
        }
    }

    public void Unlock() => SaveDataAndUpdateState(Unlocked);

    protected override void OnStart()
    {
        StoryVideoPlayerEvent.Ins.VideoStartPlayEvent += VideoStartPlay;
        _storyInteractiveNodes = [.. Transform.Find("InteractiveNodes")?.Node.GetComponentsBelow<StoryInteractiveNode>(
            includeInactive: true) ?? []];
        var progress = StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY];
        StoryModel.HasUnlock = false;

        var clips = StoryVideoPlayerManager.Ins.InteractiveParameters;
        var k = 0;
        for (var p = 0; p < clips.Count; p++)
        {
            if (clips[p] is not { BigInteractiveName.Length: > 0 })
                continue;

            if (k >= _storyInteractiveNodes.Length)
            {
                EngineLog.Error($"The progress strip has {k} nodes, and the story more big interactives.", this);
                break;
            }

            var node = _storyInteractiveNodes[k];
            node.SetSprite(k < InteractiveLightSprites.Count ? InteractiveLightSprites[k] : null);
            node.Node.OnDown(_ => DownInteractiveNodeEvent?.Invoke(node.Node));
            node.SetState(p < progress ? StoryInteractiveNode.Reached : StoryInteractiveNode.Locked);
            StoryModel.HasUnlock |= p < progress;
            node.Node.Name = p.ToString(CultureInfo.InvariantCulture);
            node.Clip = p;
            StoryModel.IsCompleteAllInteractive = p < progress;
            k++;
        }

        // A node left over stands for a big interactive that the story does not name, such as one whose name was left empty.
        if (k < _storyInteractiveNodes.Length)
        {
            EngineLog.Error(
                $"The progress strip has {_storyInteractiveNodes.Length} nodes, and the story only {k} big interactives: "
                + "the others are hidden. Name each big interactive in its clip's \"bigInteractiveName\".", this);
            foreach (var spare in _storyInteractiveNodes.AsSpan(k))
                spare.Node.SetActive(false);
        }

        Node.SetActive(StoryModel.HasUnlock);
    }

    protected override void OnDestroyed()
    {
        if (StoryVideoPlayerEvent.HasIns)
            StoryVideoPlayerEvent.Ins.VideoStartPlayEvent -= VideoStartPlay;
    }
}
