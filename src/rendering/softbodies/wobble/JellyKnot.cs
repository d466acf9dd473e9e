namespace Tarnel.Rendering.SoftBodies;

/// <summary>A spring point in world space that chases a target with a little overshoot, one step per update.</summary>
public struct JellyKnot
{
    private const float RestTest = 0.000001f;

    public Vector3 position;

    private Vector3 _velocity;

    public JellyKnot(Vector3 position) => this.position = position;

    public readonly Vector3 Velocity => _velocity;

    /// <summary>
    /// One spring step towards <paramref name="start"/>; false, with the point snapped onto it, once it has come to rest.
    /// </summary>
    public bool Shake(Vector3 start, float stiffness, float damping)
    {
        var force = (start - position) * stiffness;
        _velocity = (_velocity + force) * damping;
        if ((2 * force + _velocity).SqrMagnitude < RestTest)
        {
            position = start;
            return false;
        }

        position += _velocity;
        return true;
    }
}
