using Lumwick.Platform;
using Lumwick.Platform.UI;
using Verdalis;

namespace CobaltMarten;

/// <summary>The channel and place of an authored receiver. Its host initialises it, sets it up and tears it down.</summary>
public abstract class RadioReceiverBase : IRequireInitialize
{
    public StringRef? channelName;

    /// <summary>Take part in range tests, from where <see cref="transform"/> stands.</summary>
    public BoolRef? isRangedReceiver = VRef.Basic.Bool(false);

    public BoolRef? isRangedByCanvas;
    public TransformRef? transform;

    private IDestroyable? _owner;

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        _owner = ctx.TryGetSceneNode(out var node)
            ? node.GetDestroyable()
            : throw new InvalidOperationException($"无法使用{ctx.EngineObject?.Name}作为refObj");
        VariableFields.Initialize(this, ctx, onlyEssentials);
    }

    /// <summary>Starts listening, until <see cref="TearDown"/> or the end of the owner's node.</summary>
    public virtual void SetUp()
    {
        var channel = channelName?.Value;
        if (string.IsNullOrWhiteSpace(channel))
            throw new ArgumentNullException("channelName.Value");

        var owner = _owner ?? throw new InvalidOperationException($"{GetType().Name} has not been initialised.");
        var place = isRangedReceiver.Read() ? RadioPlace.Resolve(transform, isRangedByCanvas) : default;
        SetUpReceiver(channel, owner, place.Transform, place.Canvas);
    }

    public abstract void TearDown();

    protected abstract void SetUpReceiver(string channel, IDestroyable owner, Transform? trans, Canvas? canvas);
}

/// <summary>Raises an event for each signal of exactly <typeparamref name="T"/>.</summary>
public abstract class RadioReceiverBase<T> : RadioReceiverBase
{
    private readonly LowLevelRadioReceiver<T> _receiver = new();

    public event Action<T>? DataReceived;

    public override void TearDown() => _receiver.TearDown();

    protected override void SetUpReceiver(string channel, IDestroyable owner, Transform? trans, Canvas? canvas) =>
        _receiver.SetUp(channel, owner, trans, canvas, (T data) => DataReceived?.Invoke(data));
}

/// <summary>Raises an event for each untyped signal.</summary>
public sealed class RadioReceiver : RadioReceiverBase
{
    private readonly LowLevelRadioReceiver _receiver = new();

    public event Action<object?>? DataReceived;

    public override void TearDown() => _receiver.TearDown();

    protected override void SetUpReceiver(string channel, IDestroyable owner, Transform? trans, Canvas? canvas) =>
        _receiver.SetUp(channel, owner, trans, canvas, data => DataReceived?.Invoke(data));
}
