/*
 * Feeds the payloads of a channel into a variable, or into a handler set by the owner. The
 * inherited SetUp calls SetUpReceiver, where the variable accepts a Subscriber, whose visit method
 * starts a typed or an untyped receiver and stores it in the field that TearDown clears. The
 * handler is read only during that visit, so a later change needs another set-up.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Verdalis;

namespace CobaltMarten;

/// <summary>Writes the signals of a variable's kind into that variable.</summary>
public sealed class RadioReceiverPropSync : RadioReceiverBase
{
    public VariableReferenceBase? property;

    /// <summary>Set before the set-up, an action on the variable's kind takes the payloads in place of the variable.</summary>
    [NotAuthored]
    public Delegate? advanceDataHandler;

    private LowLevelRadioReceiver? _receiver;

    public override void TearDown()
    {
        _receiver?.TearDown();
        _receiver = null;
    }

    protected override void SetUpReceiver(string channel, IDestroyable owner, Transform? trans, Canvas? canvas)
    {
        // The field holds one receiver, so a second set-up must stop the first, or it would keep
        // listening out of TearDown's reach.
        TearDown();
        property.Required().Accept(new Subscriber(this, channel, owner, trans, canvas));
    }

    /// <summary>Starts the low-level receiver that fits the variable's kind.</summary>
    private sealed class Subscriber(
        RadioReceiverPropSync sync, string channel, IDestroyable owner, Transform? trans, Canvas? canvas) : IHandleVisitor
    {
        public void Visit<T>(VariableReferenceBase<T> handle)
        {
            // For a variable of strings an Action<object> passes too, as Action is contravariant
            // for reference types; for one of ints only an Action<int> does.
            var onData = sync.advanceDataHandler switch
            {
                null => data => handle.Value = data,
                Action<T> handler => handler,
                var other => throw new ArgumentException($"{other.GetType().FullName},不符合Action<{typeof(T).FullName}>的要求"),
            };
            var receiver = new LowLevelRadioReceiver<T>();
            receiver.SetUp(channel, owner, trans, canvas, onData);
            sync._receiver = receiver;
        }

        public void VisitUntyped(VariableReferenceBase handle)
        {
            var onData = sync.advanceDataHandler switch
            {
                null => data => handle.RawValue = data,
                Action<object?> handler => handler,
                var other => throw new ArgumentException($"advanceDataHandler是:{other.GetType().FullName},不符合Action<object>的要求"),
            };
            sync._receiver = new LowLevelRadioReceiver();
            sync._receiver.SetUp(channel, owner, trans, canvas, onData);
        }
    }
}
