/*
 * Lets code supply a timeline node's callbacks as delegates instead of deriving a behaviour class.
 * A clip asset's CreateNode makes a mediator, wraps it in a node and hands it to the creator
 * action, which fills it through SetBehaviour, either with single delegates or with one
 * IMediatedBehaviour. From then on each callback on the mediator goes straight to the delegate
 * stored for it.
 */
namespace Lumwick.Orvu.Timeline;

/// <summary>The timeline callbacks of an object that a <see cref="BehaviourMediator"/> forwards to.</summary>
public interface IMediatedBehaviour
{
    void OnGraphStart(TimelineNode node);

    void OnGraphStop(TimelineNode node);

    void OnBehaviourPlay(TimelineNode node, FrameInfo info);

    void OnBehaviourPause(TimelineNode node, FrameInfo info);

    void PrepareFrame(TimelineNode node, FrameInfo info);

    void ProcessFrame(TimelineNode node, FrameInfo info, object? binding);
}

/// <summary>A timeline behaviour whose callbacks are delegates that code supplies; an unset one does nothing.</summary>
public sealed class BehaviourMediator : TimelineBehaviour
{
    /// <summary>
    /// Null until SetBehaviour runs, and read anew at each callback, so a later SetBehaviour takes
    /// effect from the next one.
    /// </summary>
    private Action<TimelineNode>? _graphStart;
    private Action<TimelineNode>? _graphStop;
    private Action<TimelineNode, FrameInfo>? _behaviourPlay;
    private Action<TimelineNode, FrameInfo>? _behaviourPause;
    private Action<TimelineNode, FrameInfo>? _prepareFrame;
    private Action<TimelineNode, FrameInfo, object?>? _processFrame;

    /// <summary>
    /// Replaces all six delegates together: a null argument clears that callback, so a second call
    /// passing only prepareFrame also drops an earlier graphStart.
    /// </summary>
    public void SetBehaviour(
        Action<TimelineNode>? graphStart, Action<TimelineNode>? graphStop, Action<TimelineNode, FrameInfo>? behaviourPlay,
        Action<TimelineNode, FrameInfo>? behaviourPause, Action<TimelineNode, FrameInfo>? prepareFrame,
        Action<TimelineNode, FrameInfo, object?>? processFrame) =>
        (_graphStart, _graphStop, _behaviourPlay, _behaviourPause, _prepareFrame, _processFrame) =
        (graphStart, graphStop, behaviourPlay, behaviourPause, prepareFrame, processFrame);

    /// <summary>Forwards every callback to the object.</summary>
    public void SetBehaviour(IMediatedBehaviour behaviour) => SetBehaviour(
        behaviour.OnGraphStart, behaviour.OnGraphStop, behaviour.OnBehaviourPlay, behaviour.OnBehaviourPause,
        behaviour.PrepareFrame, behaviour.ProcessFrame);

    public override void OnGraphStart(TimelineNode node) => _graphStart?.Invoke(node);

    public override void OnGraphStop(TimelineNode node) => _graphStop?.Invoke(node);

    public override void OnBehaviourPlay(TimelineNode node, FrameInfo info) => _behaviourPlay?.Invoke(node, info);

    public override void OnBehaviourPause(TimelineNode node, FrameInfo info) => _behaviourPause?.Invoke(node, info);

    public override void PrepareFrame(TimelineNode node, FrameInfo info) => _prepareFrame?.Invoke(node, info);

    public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding) =>
        _processFrame?.Invoke(node, info, binding);
}

/// <summary>A clip whose behaviour is a mediator that code fills when the graph is built.</summary>
public sealed class CustomClipAsset : ClipAsset
{
    /// <summary>
    /// Kept between builds, so one action may fill several mediators.
    /// </summary>
    private Action<BehaviourMediator>? _creatorAction;

    /// <summary>
    /// Affects only later CreateNode calls; mediators already filled keep their delegates.
    /// </summary>
    public void SetCreatorAction(Action<BehaviourMediator>? action) => _creatorAction = action;

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner)
    {
        // A new mediator for each build keeps graphs made from the same asset from overwriting
        // each other's delegates.
        var mediator = new BehaviourMediator();
        var node = TimelineNode.Create(graph, mediator);
        // Without an action the mediator stays empty and the node's callbacks do nothing; an
        // exception from the action leaves CreateNode without a result.
        _creatorAction?.Invoke(mediator);
        return node;
    }
}
