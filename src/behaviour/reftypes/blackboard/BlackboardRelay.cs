using Verdalis;

namespace CobaltMarten;

/// <summary>A source that follows a blackboard variable through a <see cref="BlackboardRelay"/>.</summary>
internal interface IBlackboardFollower
{
    Blackboard? Blackboard { get; }

    void OnBlackboardValueChanged(SignalTopicInfo topic, BlackboardVariableChangedSignal signal);

    void TriggerValueChange();
}

/// <summary>Passes a blackboard's changes on to a source, and keeps neither of the two alive.</summary>
/// <remarks>
/// Sources are never disposed, and both the bus and a blackboard may outlive them. Held strongly, a source would pin its
/// instruction, and with that the code of an unloaded sub-app.
/// </remarks>
internal sealed class BlackboardRelay(IBlackboardFollower follower) : IDestroyable
{
    private readonly WeakReference<IBlackboardFollower> _follower = new(follower);

    public SimpleEvent? OnDestroy => null;

    /// <summary>Tells the bus to drop the subscription.</summary>
    public bool Destroyed => Follower?.Blackboard is not { Destroyed: false } board || BlackboardMaster.IsAbandoned(board);

    private IBlackboardFollower? Follower => _follower.TryGetTarget(out var target) ? target : null;

    /// <summary>Listens to the change signal of the blackboards whose id matches the pattern segment.</summary>
    public void FollowSignal(string blackboardId) => SignalBus.Probe<BlackboardVariableChangedSignal>(
        BlackboardVariableChangedSignal.BuildTopic(blackboardId), this, OnSignal);

    /// <summary>Listens to a variable's own change event.</summary>
    public void FollowVariable(VariableReferenceBase variable)
    {
        variable.OnValueChanged.AddListener(OnChanged);

        void OnChanged()
        {
            if (Follower is { } target)
                target.TriggerValueChange();
            else
                variable.OnValueChanged.RemoveListener(OnChanged);
        }
    }

    private void OnSignal(SignalTopicInfo topic, BlackboardVariableChangedSignal signal) =>
        Follower?.OnBlackboardValueChanged(topic, signal);
}
