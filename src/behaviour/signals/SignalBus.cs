using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>
/// The process-wide publish/subscribe bus, for the main thread. A topic is up to 17 segments joined by "/"; in a pattern,
/// "+" stands for one segment and a final "#" for one or more. Listeners may use the bus while they are called.
/// </summary>
/// <remarks>With <c>autoReleaseTopic</c>, a pooled topic is disposed once the operation has ended without an exception.</remarks>
public static class SignalBus
{
    public const int MAX_TOPIC_LENGTH = 512;

    static SignalBus() => Engine.Stopped += () => Tree = new SignalTree();

    internal static SignalTree Tree { get; private set; } = new();

    /// <summary>
    /// The subscriptions on the bus: a figure that keeps growing shows listeners whose owners were never destroyed.
    /// </summary>
    public static int ListenerCount => Tree.ListenerCount;

    /// <summary>Calls every matching listener now. A listener's exception skips the rest and comes out here.</summary>
    public static void Emit<M>(SignalTopic topic, M data, bool autoReleaseTopic = true)
    {
        Tree.Emit(topic.Text, data);
        topic.ReleaseIf(autoReleaseTopic);
    }

    public static void Emit(SignalTopic topic, object? data, bool autoReleaseTopic = true) =>
        Emit<object?>(topic, data, autoReleaseTopic);

    /// <summary>Listens to a pattern until the owner is destroyed.</summary>
    public static void Probe(SignalTopic topic, IDestroyable? refObj, Action action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void Probe(
        SignalTopic topic, IDestroyable? refObj, Action<SignalTopicInfo> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void Probe(
        SignalTopic topic, IDestroyable? refObj, Action<SignalTopicInfo, object?> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void Probe<M>(
        SignalTopic topic, IDestroyable? refObj, Action<SignalTopicInfo, M> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener<M>(refObj, isWeak: true, action), autoReleaseTopic);

    /// <summary>
    /// Listens until the owner is destroyed, calling back with the owner: one static callback then serves every owner, and no
    /// owner makes a delegate of its own. Remove it by its owner.
    /// </summary>
    public static void ProbeWithOwner<TOwner>(
        SignalTopic topic, TOwner owner, Action<TOwner, SignalTopicInfo> action, bool autoReleaseTopic = true)
        where TOwner : class, IDestroyable =>
        Add(topic, new OwnerCallListener<TOwner>(owner, action), autoReleaseTopic);

    public static void ProbeWithOwner<TOwner, M>(
        SignalTopic topic, TOwner owner, Action<TOwner, SignalTopicInfo, M> action, bool autoReleaseTopic = true)
        where TOwner : class, IDestroyable =>
        Add(topic, new OwnerCallListener<TOwner, M>(owner, action), autoReleaseTopic);

    /// <summary>
    /// Listens until the owner is destroyed, handing the callback its target: one static callback then serves every target, and
    /// no target makes a delegate of its own.
    /// </summary>
    public static void ProbeFor<TTarget>(
        SignalTopic topic, IDestroyable? refObj, TTarget target, Action<TTarget, SignalTopicInfo> action,
        bool autoReleaseTopic = true)
        where TTarget : class =>
        Add(topic, new TargetCallListener<TTarget>(refObj, target, action), autoReleaseTopic);

    /// <summary>Listens until the owner is collected or, if it is a destroyable, destroyed.</summary>
    public static void ProbeWeak(SignalTopic topic, object? refObj, Action action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void ProbeWeak(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void ProbeWeak(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo, object?> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: true, action), autoReleaseTopic);

    public static void ProbeWeak<M>(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo, M> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener<M>(refObj, isWeak: true, action), autoReleaseTopic);

    /// <summary>Listens and keeps the owner alive; only a destroyable's subscription ends by itself.</summary>
    public static void ProbeFast(SignalTopic topic, object? refObj, Action action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: false, action), autoReleaseTopic);

    public static void ProbeFast(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: false, action), autoReleaseTopic);

    public static void ProbeFast(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo, object?> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener(refObj, isWeak: false, action), autoReleaseTopic);

    public static void ProbeFast<M>(
        SignalTopic topic, object? refObj, Action<SignalTopicInfo, M> action, bool autoReleaseTopic = true) =>
        Add(topic, new SignalListener<M>(refObj, isWeak: false, action), autoReleaseTopic);

    /// <summary>
    /// Lets the subscriptions made from now on keep this very text for a segment of their patterns that reads the same, instead
    /// of a copy of their own: for a text that stays alive anyway, such as the id of the record that the subscriber was made
    /// from. Only the latest text given is kept; null keeps none.
    /// </summary>
    public static void ShareSegment(string? text) => Tree.ShareSegment(text);

    /// <summary>Removes every subscription of an owner.</summary>
    public static void UnProbe(IDestroyable? refObj)
    {
        if (refObj is not null)
            Tree.RemoveOwner(refObj);
    }

    /// <summary>Removes an owner's subscriptions to exactly this pattern.</summary>
    public static void UnProbe(SignalTopic topic, IDestroyable? refObj, bool autoReleaseTopic = true)
    {
        if (refObj is not null)
            Tree.Remove(topic.Text, new OwnerMatch(refObj));

        topic.ReleaseIf(autoReleaseTopic);
    }

    /// <summary>Removes every subscription of a callback, whatever its owner.</summary>
    public static void UnProbe(Action? action) => Remove(action);

    public static void UnProbe(Action<SignalTopicInfo>? action) => Remove(action);

    public static void UnProbe(Action<SignalTopicInfo, object?>? action) => Remove(action);

    public static void UnProbe<M>(Action<SignalTopicInfo, M>? action) => Remove(action);

    /// <summary>Removes a callback's subscriptions to exactly this pattern.</summary>
    public static void UnProbe(SignalTopic topic, Action? action, bool autoReleaseTopic = true) =>
        Remove(topic, action, autoReleaseTopic);

    public static void UnProbe(SignalTopic topic, Action<SignalTopicInfo>? action, bool autoReleaseTopic = true) =>
        Remove(topic, action, autoReleaseTopic);

    public static void UnProbe(SignalTopic topic, Action<SignalTopicInfo, object?>? action, bool autoReleaseTopic = true) =>
        Remove(topic, action, autoReleaseTopic);

    public static void UnProbe<M>(SignalTopic topic, Action<SignalTopicInfo, M>? action, bool autoReleaseTopic = true) =>
        Remove(topic, action, autoReleaseTopic);

    /// <summary>Removes a target's subscriptions with this callback to exactly this pattern.</summary>
    public static void UnProbeFor<TTarget>(
        SignalTopic topic, TTarget target, Action<TTarget, SignalTopicInfo> action, bool autoReleaseTopic = true)
        where TTarget : class
    {
        Tree.Remove(topic.Text, new TargetMatch(target, action));
        topic.ReleaseIf(autoReleaseTopic);
    }

    /// <summary>Removes and logs every listener whose owner is gone.</summary>
    public static void Purge() => Tree.RemoveEverywhere(default(DeadMatch));

    /// <summary>Documents the payload type expected under a pattern. The bus does not enforce it.</summary>
    public static void Constraint(SignalTopic topic, Type dataType, bool exactMatch, bool autoReleaseTopic = true) =>
        topic.ReleaseIf(autoReleaseTopic);

    private static void Add(SignalTopic topic, SignalListener listener, bool autoReleaseTopic)
    {
        Tree.Add(topic.Text, listener);
        topic.ReleaseIf(autoReleaseTopic);
    }

    private static void Remove(Delegate? action)
    {
        if (action is not null)
            Tree.RemoveEverywhere(new ActionMatch(action));
    }

    private static void Remove(SignalTopic topic, Delegate? action, bool autoReleaseTopic)
    {
        if (action is not null)
            Tree.Remove(topic.Text, new ActionMatch(action));

        topic.ReleaseIf(autoReleaseTopic);
    }

    /// <summary>The listeners whose owner is gone, each of which is logged.</summary>
    private readonly struct DeadMatch : IListenerMatch
    {
        public bool Matches(SignalListener listener)
        {
            if (!listener.IsDead)
                return false;

            EngineLog.Info($"found invalid object: {listener.RefObj?.GetType().FullName ?? "null"}");
            return true;
        }
    }
}
