/*
 * Sends signals from a scene component, either on request or from a variable. The first two
 * classes share one low-level emitter, a checked channel name and a place found at creation; the
 * public methods only choose between an untyped and a typed send. The last class passes its life
 * cycle on to a hosted emitter: initialise, then set up at the start if asked to, then drop the
 * change listener on release.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of components that emit from where they stand, with plain settings.</summary>
public abstract class SceneRadioEmitterBase : SceneBehaviour
{
    /// <summary>Below 0 a signal reaches every receiver.</summary>
    public float range = -1;

    /// <summary>Measure the range on the canvas above, if there is one.</summary>
    public bool isRangedByCanvas;

    public string? channelName;
    public bool affectAxisX = true;
    public bool affectAxisY = true;
    public bool affectAxisZ = true;

    private readonly LowLevelRadioEmitter _emitter = new();
    private RadioPlace _place;

    /// <summary>
    /// Checked at each send, so a new name counts from the next signal on, and a blank one throws
    /// there and not at creation.
    /// </summary>
    private string Channel =>
        string.IsNullOrWhiteSpace(channelName) ? throw new ArgumentNullException(nameof(channelName)) : channelName;

    private Vector3 Axes => RadioPlace.AxisMask(affectAxisX, affectAxisY, affectAxisZ);

    /// <summary>
    /// Found once: a later change of isRangedByCanvas has no effect, while range and axes are read
    /// at each send.
    /// </summary>
    protected override void OnCreated() => _place = RadioPlace.At(Transform, isRangedByCanvas);

    protected void SendUntyped(object? payload) => _emitter.Emit(Channel, payload, range, Axes, _place.Transform, _place.Canvas);

    protected void SendTyped<T>(T payload) => _emitter.Emit<T>(Channel, payload, range, Axes, _place.Transform, _place.Canvas);
}

/// <summary>Emits on request, for authored callbacks and for code.</summary>
public sealed class SceneRadioEmitter : SceneRadioEmitterBase
{
    public string? dataString;
    public float dataFloat;
    public int dataInt;
    public bool dataBool;

    public void EmitNoData() => SendUntyped(null);

    public void Emit(object? data) => SendUntyped(data);

    public void Emit(string? data) => SendTyped(data);

    public void Emit(float data) => SendTyped(data);

    public void Emit(int data) => SendTyped(data);

    public void Emit(bool data) => SendTyped(data);

    /// <summary>
    /// Overloads decide the signal's type: a Vector3 lands here and goes out typed, an int in
    /// Emit(int), but a value declared as object goes out untyped.
    /// </summary>
    public void Emit<T>(T data) => SendTyped(data);

    public void EmitDataString() => Emit(dataString);

    public void EmitDataFloat() => Emit(dataFloat);

    public void EmitDataInt() => Emit(dataInt);

    public void EmitDataBool() => Emit(dataBool);
}

/// <summary>Hosts an emitter of a variable's value.</summary>
public sealed class SceneRadioEmitterPropSync : ErrorCollectorOwner
{
    public RadioEmitterPropSync radioEmitter = new();
    public bool setUpOnStart = true;

    public void SetUp() => radioEmitter.SetUp();

    public void Emit() => radioEmitter.Emit();

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        radioEmitter.Initialize(ctx, onlyEssentials);

    protected override void OnStart()
    {
        if (setUpOnStart)
            SetUp();
    }

    protected override void OnRelease() => radioEmitter.property?.OnValueChanged.RemoveListener(radioEmitter.Emit);
}
