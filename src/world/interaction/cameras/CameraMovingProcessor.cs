namespace Lumwick.Orvu.SimWorld;

/// <summary>Tells a sub-app's code which camera mover is in use.</summary>
public class CameraMovingProcessor : Destroyable, IProcessor
{
    public BaseCameraMover? CameraMover { get; set; }

    public void SetCameraMover(BaseCameraMover? mover) => CameraMover = mover;

    protected override void OnDispose() => CameraMover = null;
}

/// <summary>The payload reserved for <see cref="TOPIC"/>. The world does not publish it.</summary>
public readonly record struct CameraMovingSignal(int PointerId, bool IsMoving)
{
    public const string TOPIC = "SimWorld/CameraMover";

    static CameraMovingSignal() => SignalBus.Constraint(TOPIC, typeof(CameraMovingSignal), exactMatch: true);
}
