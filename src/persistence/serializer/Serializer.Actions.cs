using FailureHandler = System.Action<Tidewrack.SerializeContext, System.Exception>;
using FreshAction = System.Action<Tidewrack.SerializeContext>;

namespace Tidewrack;

// Running a caller's own action at the path of a savable.
public abstract partial class Serializer
{
    /// <summary>
    /// Runs <paramref name="action"/> at the path of <paramref name="parent"/>. Its error goes to <paramref name="onFail"/>,
    /// or to <see cref="DefaultOnActionFailed"/> when there is none.
    /// </summary>
    public void FreshActionSync(ISavable parent, FreshAction action, FailureHandler? onFail = null) =>
        RunSync(Acting(parent, action, onFail));

    /// <summary>
    /// Queues the action. It absorbs a waiting one at the same path that is the same method of the same object.
    /// </summary>
    public Task FreshActionAsync(
        ISavable parent, FreshAction action, FailureHandler? onFail = null, CancellationToken token = default) =>
        RunQueued(Acting(parent, action, onFail), token);

    /// <summary>Queues the action. It absorbs a waiting one at the same path with the same <paramref name="hashCode"/>.</summary>
    public Task FreshActionAsync(
        ISavable parent, int hashCode, FreshAction action, FailureHandler? onFail = null, CancellationToken token = default) =>
        RunQueued(Acting(parent, hashCode, action, onFail), token);

    /// <summary>Queues the action. It absorbs a waiting one at the same path whose hash coder has the same hash.</summary>
    public Task FreshActionAsync<THashCoder>(
        ISavable parent, THashCoder hashCoder, FreshAction action, FailureHandler? onFail, CancellationToken token = default) =>
        FreshActionAsync(parent, HashOf(hashCoder), action, onFail, token);

    public void FreshActionByPolicy(ISavable parent, FreshAction action, FailureHandler? onFail = null) =>
        RunByPolicy(Acting(parent, action, onFail));

    public void FreshActionByPolicy<THashCoder>(
        ISavable parent, THashCoder hashCoder, FreshAction action, FailureHandler? onFail) =>
        RunByPolicy(Acting(parent, HashOf(hashCoder), action, onFail));

    protected virtual void DefaultOnActionFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex);

    // The hash of a delegate ignores its method, so the delegate itself has to decide what merges.
    private static Operation<(FreshAction Action, FailureHandler? OnFail)> Acting(
        ISavable parent, FreshAction action, FailureHandler? onFail) =>
        Acting(parent, HashOf(action), action, onFail) with { Subject = action };

    private static Operation<(FreshAction Action, FailureHandler? OnFail)> Acting(
        ISavable parent, int mergeKey, FreshAction action, FailureHandler? onFail) =>
        new(parent, (action, onFail), static (serializer, ctx, state) => serializer.Act(ctx, state.Action, state.OnFail))
        {
            MergeKey = mergeKey,
        };

    private void Act(SerializeContext ctx, FreshAction action, FailureHandler? onFail)
    {
        try
        {
            action(ctx);
        }
        catch (Exception error)
        {
            (onFail ?? DefaultOnActionFailed)(ctx, error);
        }
    }
}
