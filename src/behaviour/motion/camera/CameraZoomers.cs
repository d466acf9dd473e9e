using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of components that zoom there and back. They set the ends of their zoomer; its result is authored.</summary>
public abstract class CameraZoomer<TZoomer, TMover> : CameraEffect<CameraZoomerRadioReceiver, CameraZoomModulation>
    where TZoomer : IN_MotionMoveStayBackBase<TMover>, new()
    where TMover : IN_MotionBase, new()
{
    public TZoomer zoomer = new();

    protected abstract void SetEnds(float intensity);

    protected override void Modulate(CameraZoomModulation signal)
    {
        SetEnds(signal.intensity);
        if (signal.changeMethod)
            zoomer.method = signal.targetMethod;
    }
}

/// <summary>Zooms by the field of view of the camera on its node.</summary>
public sealed class CameraZoomerFOV : CameraZoomer<IN_MotionMoveStayBackFloat, IN_MotionFloat>
{
    /// <summary>In degrees, at intensity 1.</summary>
    public float changeValue;

    private readonly FloatRef _from = VRef.Basic.Float(0);
    private readonly FloatRef _to = VRef.Basic.Float(0);

    protected override Instruction PrepareMotion()
    {
        (zoomer.from, zoomer.to) = (_from, _to);
        return zoomer;
    }

    protected override void RecordInitialValues() => _from.Value = GetComponent<Camera>().Required(nameof(Camera)).FieldOfView;

    protected override void SetEnds(float intensity) => _to.Value = _from.Value + changeValue * intensity;
}

/// <summary>Zooms by moving its node.</summary>
public sealed class CameraZoomerPosition : CameraZoomer<IN_MotionMoveStayBackVector, IN_MotionVector>
{
    public DirectionMode directionMode;

    /// <summary>In its own space the direction turns with the node, and the ends are local positions.</summary>
    public Space space = Space.Self;

    /// <summary>At intensity 1.</summary>
    public float distance;

    public Vector3Ref? direction = VRef.Basic.Vector3(Vector3.Forward);

    private readonly Vector3Ref _from = VRef.Basic.Vector3(Vector3.Zero);
    private readonly Vector3Ref _to = VRef.Basic.Vector3(Vector3.Zero);

    public enum DirectionMode
    {
        Forward,
        Backward,
        Custom,
    }

    protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials)
    {
        direction?.Initialize(ctx.WithName(nameof(direction)), onlyEssentials);
        base.OnInitializeContent(ctx, onlyEssentials);
    }

    protected override Instruction PrepareMotion()
    {
        (zoomer.from, zoomer.to) = (_from, _to);
        return zoomer;
    }

    protected override void RecordInitialValues() => _from.Value = Transform.GetPosition(space);

    protected override void SetEnds(float intensity)
    {
        var heading = directionMode == DirectionMode.Backward ? -direction.Read() : direction.Read();
        if (space == Space.Self)
            heading = Transform.TransformDirection(heading);

        _to.Value = _from.Value + distance * intensity * heading;
    }
}
