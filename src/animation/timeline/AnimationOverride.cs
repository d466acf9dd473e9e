namespace Lumwick.Orvu.Timeline;

/// <summary>An animation clip whose behaviour code may replace: with a creator action it plays through a mediator.</summary>
public sealed class AnimationOverrideClipAsset : AnimationClipAsset
{
    private Action<BehaviourMediator>? _creatorAction;

    /// <summary>The animation clip node of the latest build.</summary>
    public TimelineNode? AnimationClipNode { get; private set; }

    /// <summary>The timeline clip that holds this asset.</summary>
    public TimelineClip? OwnerClip { get; private set; }

    public Director? Director { get; private set; }

    public bool IsCustom => _creatorAction is not null;

    public void SetCreatorAction(Action<BehaviourMediator>? action) => _creatorAction = action;

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner)
    {
        AnimationClipNode = base.CreateNode(graph, owner);
        Director = graph.Director;
        OwnerClip = Director.GetClipOfAsset(this);
        if (_creatorAction is not { } creator)
            return AnimationClipNode;

        var mediator = new BehaviourMediator();
        var node = TimelineNode.Create(graph, mediator);
        creator(mediator);
        return node;
    }
}

/// <summary>
/// Plays an override clip's animation clip node on the animator of the clip's track, through an output weighted as the clip
/// is. Bind it to a mediator.
/// </summary>
public sealed class AnimationOverrideBehaviour(AnimationOverrideClipAsset asset) : IMediatedBehaviour
{
    public AnimationOutput? Output { get; private set; }

    public void OnGraphStart(TimelineNode node)
    {
        if (Output is not null || asset is not { Director: { } director, OwnerClip: { } clip })
            return;

        var animator = director.GetTrackOfClip(clip) is { } track
            ? director.GetBinding(track) switch
            {
                Animator bound => bound,
                SceneNode bound => bound.GetComponent<Animator>(),
                Component bound => bound.GetComponent<Animator>(),
                _ => null,
            }
            : null;
        Output = AnimationOutput.Create(node.Graph, clip.displayName, animator, asset.AnimationClipNode);
    }

    public void OnGraphStop(TimelineNode node)
    {
    }

    public void OnBehaviourPlay(TimelineNode node, FrameInfo info) => ClipBehaviour?.Play();

    public void OnBehaviourPause(TimelineNode node, FrameInfo info)
    {
        ClipBehaviour?.Pause();
        if (Output is not null)
            Output.Weight = 0;
    }

    public void PrepareFrame(TimelineNode node, FrameInfo info)
    {
        if (asset.AnimationClipNode is { } clipNode)
            clipNode.Time = node.Time;
        if (Output is not null)
            Output.Weight = info.EffectiveWeight;
    }

    public void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
    }

    private AnimationClipBehaviour? ClipBehaviour => asset.AnimationClipNode?.GetBehaviour<AnimationClipBehaviour>();
}
