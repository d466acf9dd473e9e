using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The channel and range of an authored emitter. It is initialised and set up before it emits.</summary>
public abstract class RadioEmitterBase : IRequireInitialize
{
    public StringRef? channel;

    /// <summary>Below 0 a signal reaches every receiver.</summary>
    public FloatRef? range = VRef.Basic.Float(-1);

    /// <summary>Measure the range on the canvas above <see cref="transform"/>.</summary>
    public BoolRef? isRangedByCanvas;

    public BoolRef? affectAxisX = VRef.Basic.Bool(true);
    public BoolRef? affectAxisY = VRef.Basic.Bool(true);
    public BoolRef? affectAxisZ = VRef.Basic.Bool(true);

    /// <summary>The origin of a ranged signal.</summary>
    public TransformRef? transform;

    private RadioPlace _place;

    public bool IsSetUp { get; private set; }

    public InitializeContext CurrentContext { get; set; }

    /// <summary>Null until a subclass finds itself ready to emit.</summary>
    protected LowLevelRadioEmitter? Emitter { get; set; }

    protected virtual string NotReadyMessage => "RadioEmitter尚未初始化！";

    protected virtual string ChannelName => channel.Read().Required(nameof(channel));

    private Vector3 Axes => RadioPlace.AxisMask(affectAxisX.Read(), affectAxisY.Read(), affectAxisZ.Read());

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        CurrentContext = ctx;
        VariableFields.Initialize(this, ctx, onlyEssentials);
    }

    /// <summary>Finds the origin and the canvas, if the emitter is ranged at this moment.</summary>
    public virtual void SetUp()
    {
        if (range.Read() >= 0)
            _place = RadioPlace.Resolve(transform, isRangedByCanvas);

        IsSetUp = true;
    }

    /// <summary>A hook for authoring tools.</summary>
    public virtual void DrawGizmos()
    {
    }

    protected void SendUntyped(object? payload) =>
        ReadyEmitter()?.Emit(ChannelName, payload, range.Read(), Axes, _place.Transform, _place.Canvas);

    protected void SendTyped<T>(T payload) =>
        ReadyEmitter()?.Emit<T>(ChannelName, payload, range.Read(), Axes, _place.Transform, _place.Canvas);

    /// <summary>Logs an error when there is none yet.</summary>
    protected LowLevelRadioEmitter? ReadyEmitter()
    {
        if (Emitter is null)
            DLog.LogError(NotReadyMessage);

        return Emitter;
    }
}
