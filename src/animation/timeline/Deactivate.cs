namespace Lumwick.Orvu.Timeline;

/// <summary>What a deactivation track leaves its node as when its graph is destroyed.</summary>
public enum PostPlaybackState
{
    Active = 0,
    Inactive = 1,
    Revert = 2,
    LeaveAsIs = 3,
}

/// <summary>A track that hides its bound node while any of its clips holds the playhead.</summary>
public sealed class DeactivateTrack : TimelineTrack
{
    /// <summary>The display name of a clip added to the track.</summary>
    public const string ClipName = "Deactive";

    [Authored]
    private PostPlaybackState m_PostPlaybackState = PostPlaybackState.LeaveAsIs;

    private DeactivateMixer? m_ActivationMixer;

    public PostPlaybackState postPlaybackState
    {
        get => m_PostPlaybackState;
        set
        {
            m_PostPlaybackState = value;
            UpdateTrackMode();
        }
    }

    /// <summary>Hands the post-playback state to the mixer of the running graph.</summary>
    public void UpdateTrackMode()
    {
        if (m_ActivationMixer is not null)
            m_ActivationMixer.postPlaybackState = m_PostPlaybackState;
    }

    /// <summary>The node that the director binds to the track, or the node of a bound component.</summary>
    public SceneNode? GetSceneNodeBinding(Director? director) => director?.GetBinding(this) switch
    {
        SceneNode node => node,
        Component component => component.Node,
        _ => null,
    };

    public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount)
    {
        var node = DeactivateMixer.Create(graph, inputCount);
        m_ActivationMixer = node.GetBehaviour<DeactivateMixer>();
        UpdateTrackMode();
        return node;
    }

    protected override void OnCreateClip(TimelineClip clip) => clip.displayName = ClipName;
}

/// <summary>
/// Keeps the bound node active exactly while no clip of its track has weight, and leaves it in the track's post-playback
/// state when the graph is destroyed.
/// </summary>
public sealed class DeactivateMixer : TimelineBehaviour
{
    private SceneNode? m_BoundSceneNode;
    private bool m_BoundSceneNodeInitialStateIsActive;

    public PostPlaybackState postPlaybackState { get; set; } = PostPlaybackState.LeaveAsIs;

    /// <summary>Set on a clip's copy of the template, which leaves the node to the track's mixer.</summary>
    internal bool IsClip { get; set; }

    public static TimelineNode Create(TimelineGraph graph, int inputCount) =>
        TimelineNode.Create(graph, new DeactivateMixer(), inputCount);

    public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
        if (IsClip)
            return;

        // A node destroyed under the track is let go, so that the node bound in its place is the one that is set.
        if (!m_BoundSceneNode.IsAlive())
        {
            m_BoundSceneNode = binding as SceneNode ?? (binding as Component)?.Node;
            if (!m_BoundSceneNode.IsAlive())
            {
                m_BoundSceneNode = null;
                return;
            }

            m_BoundSceneNodeInitialStateIsActive = m_BoundSceneNode.ActiveSelf;
        }

        var anyWeight = false;
        for (var i = 0; i < node.InputCount && !anyWeight; i++)
            anyWeight = node.GetInputWeight(i) > 0;

        if (m_BoundSceneNode.ActiveSelf == anyWeight)
            m_BoundSceneNode.SetActive(!anyWeight);
    }

    public override void OnNodeDestroy(TimelineNode node)
    {
        if (IsClip || !m_BoundSceneNode.IsAlive())
            return;

        switch (postPlaybackState)
        {
            case PostPlaybackState.Active:
                m_BoundSceneNode.SetActive(true);
                break;
            case PostPlaybackState.Inactive:
                m_BoundSceneNode.SetActive(false);
                break;
            case PostPlaybackState.Revert:
                m_BoundSceneNode.SetActive(m_BoundSceneNodeInitialStateIsActive);
                break;
        }
    }
}

/// <summary>A deactivation clip; the track's mixer does the work.</summary>
public sealed class DeactiveClipAsset : ClipAsset
{
    public DeactivateMixer template = new();

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner)
    {
        var behaviour = (DeactivateMixer)template.ShallowCopy();
        behaviour.IsClip = true;
        return TimelineNode.Create(graph, behaviour);
    }
}
