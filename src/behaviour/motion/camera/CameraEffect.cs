using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A component that plays one motion on radio signals. It listens once started, while it is enabled.</summary>
public abstract class CameraEffect<TReceiver, TSignal> : NonStandardLogicUnitContainer
    where TReceiver : RadioReceiverBase<TSignal>, new()
{
    public TReceiver receiver = new();

    [Authored]
    private OneLineInstrLogicUnit _logic = new();

    private bool _started;

    public override IBasicLogicUnit LogicUnit => _logic;

    /// <summary>Gives the motion to play, just before it is initialised.</summary>
    protected abstract Instruction PrepareMotion();

    /// <summary>Notes the values that every signal is relative to.</summary>
    protected abstract void RecordInitialValues();

    /// <summary>Adjusts the motion to a signal. It is then run, unless it is still running.</summary>
    protected abstract void Modulate(TSignal signal);

    protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials)
    {
        receiver.Initialize(ctx, onlyEssentials);
        receiver.DataReceived += OnSignal;
        _logic.instruction = PrepareMotion();
    }

    protected override void OnStart()
    {
        RecordInitialValues();
        _started = true;
        receiver.SetUp();
    }

    protected override void OnEnabled()
    {
        if (_started)
            receiver.SetUp();
    }

    protected override void OnDisabled() => receiver.TearDown();

    protected override void OnRelease()
    {
        receiver.TearDown();
        base.OnRelease();
    }

    private void OnSignal(TSignal signal)
    {
        Modulate(signal);
        _logic.Run();
    }
}
