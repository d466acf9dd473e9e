using System.Runtime.CompilerServices;

namespace CobaltMarten;

/// <summary>The base of emitters whose payload comes from their own settings. They can emit once they are set up.</summary>
public abstract class CameraRadioEmitterBase : RadioEmitterBase
{
    protected override string NotReadyMessage => $"当前{GetType().Name}未执行SetUp";

    public override void SetUp()
    {
        base.SetUp();
        Emitter = new LowLevelRadioEmitter();
    }

    public void Emit()
    {
        if (ReadyEmitter() is not null)
            SendPayload();
    }

    protected abstract void SendPayload();

    protected static float ReadValid(FloatRef? field, [CallerArgumentExpression(nameof(field))] string name = "") =>
        field.CheckValid() ? field.Value : throw new VariableInvalidException(name);
}

/// <summary>Emits a <see cref="CameraShakeModulation"/>.</summary>
public sealed class CameraShakerRadioEmitter : CameraRadioEmitterBase
{
    public FloatRef? ampMultiplier;
    public FloatRef? freqMultiplier;
    public FloatRef? durationOverride;
    public BoolRef? forceRestart = VRef.Basic.Bool(true);

    protected override void SendPayload() => SendTyped(new CameraShakeModulation(
        ReadValid(ampMultiplier), ReadValid(freqMultiplier), forceRestart.Read(), durationOverride.Read()));
}

/// <summary>Emits a <see cref="CameraZoomModulation"/>.</summary>
public sealed class CameraZoomerRadioEmitter : CameraRadioEmitterBase
{
    public FloatRef? intensity = VRef.Basic.Float(1);

    /// <summary>Make the zoomers take <see cref="moveMethod"/>, for later signals too.</summary>
    public BoolRef? changeMethod;

    public MoveStayBackMethod moveMethod;

    protected override void SendPayload() =>
        SendTyped(new CameraZoomModulation(changeMethod.ValueOr(false), moveMethod, ReadValid(intensity)));
}

/// <summary>The base of instructions that send one camera signal per run.</summary>
public abstract class IN_CameraEmitterBase<TEmitter> : BasicInstruction
    where TEmitter : CameraRadioEmitterBase
{
    public TEmitter? emitter;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        emitter?.Initialize(ctx.WithName(nameof(emitter)), onlyEssentials);

    protected override void OnBegin()
    {
        var sender = emitter.Required();
        if (!sender.IsSetUp)
            sender.SetUp();

        sender.Emit();
    }
}

/// <summary>Shakes the cameras on a channel.</summary>
public sealed class IN_CameraShaker : IN_CameraEmitterBase<CameraShakerRadioEmitter>;

/// <summary>Zooms the cameras on a channel.</summary>
public sealed class IN_CameraZoomer : IN_CameraEmitterBase<CameraZoomerRadioEmitter>;
