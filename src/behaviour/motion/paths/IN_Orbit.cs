using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Takes one step along a circle, pulling the transform onto it. Repeat it every tick.</summary>
public sealed class IN_Orbit : BasicInstruction
{
    public TransformRef? transform;

    /// <summary>The axis is given in the centre's own axes.</summary>
    public BoolRef? additiveOrbitRotation;

    /// <summary>While it holds none, the orbiting transform is its own centre.</summary>
    public TransformRef? orbitCenterTransform;

    public Vector3Ref? orbitCenterOffset;
    public Vector3Ref? orbitRotationAxis = VRef.Basic.Vector3(Vector3.Up);

    /// <summary>In degrees a second.</summary>
    public FloatRef? orbitRotationSpeed = VRef.Basic.Float(10);

    public FloatRef? orbitRadius = VRef.Basic.Float(3);

    /// <summary>The share of the way to its place on the circle that the transform covers in a second.</summary>
    public FloatRef? orbitCorrectionSpeed = VRef.Basic.Float(10);

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (transform.Read().IfAlive() is not { } body)
            return EvalResult.Failed;

        var anchor = orbitCenterTransform.Read().IfAlive() ?? body;
        var centre = anchor.position + orbitCenterOffset.Read();
        var axis = additiveOrbitRotation.Read() ? anchor.TransformDirection(orbitRotationAxis.Read()) : orbitRotationAxis.Read();

        var radius = Vector3.ProjectOnPlane(body.position - centre, axis.Normalized).Normalized * orbitRadius.Read();
        var desired = centre + Quaternion.AngleAxis(time.DeltaTime * orbitRotationSpeed.Read(), axis) * radius;
        body.position = Vector3.Lerp(body.position, desired, time.DeltaTime * orbitCorrectionSpeed.Read());
        return EvalResult.Success;
    }
}
