namespace Lumwick.Platform;

/// <summary>What a node of a running timeline is told for one frame.</summary>
/// <param name="DeltaTime">The scaled seconds since the last evaluation, times the director's speed.</param>
/// <param name="EffectiveWeight">The node's weight in its mixer; 1 for a mixer.</param>
public readonly record struct FrameInfo(float DeltaTime, float EffectiveWeight, double EffectiveSpeed)
{
    // Held as doubles: two floats that share one register on the way into a call are packed through memory, and the
    // processor then waits for both stores before it can load the pair, at every frame call.
    private readonly double _deltaTime = DeltaTime;
    private readonly double _effectiveWeight = EffectiveWeight;

    public float DeltaTime
    {
        get => (float)_deltaTime;
        init => _deltaTime = value;
    }

    public float EffectiveWeight
    {
        get => (float)_effectiveWeight;
        init => _effectiveWeight = value;
    }
}

/// <summary>The code of a timeline node. An exception in one callback is logged and the others go on.</summary>
public abstract class TimelineBehaviour
{
    public virtual void OnGraphStart(TimelineNode node)
    {
    }

    public virtual void OnGraphStop(TimelineNode node)
    {
    }

    /// <summary>The node starts playing: the graph plays, or the playhead enters its clip.</summary>
    public virtual void OnBehaviourPlay(TimelineNode node, FrameInfo info)
    {
    }

    /// <summary>The node stops playing: the graph pauses or stops, or the playhead leaves its clip.</summary>
    public virtual void OnBehaviourPause(TimelineNode node, FrameInfo info)
    {
    }

    public virtual void PrepareFrame(TimelineNode node, FrameInfo info)
    {
    }

    /// <param name="binding">The object that the director binds to the node's track, if any.</param>
    public virtual void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
    }

    public virtual void OnNodeDestroy(TimelineNode node)
    {
    }

    /// <summary>A copy that shares what the original refers to, as a clip's behaviour is made from its template.</summary>
    public TimelineBehaviour ShallowCopy() => (TimelineBehaviour)MemberwiseClone();
}
