namespace Tarnel.Math;

/// <summary>The cone of a spot light: position and range, unit direction and full cone angle in radians.</summary>
public struct Spot
{
    /// <summary>Just under π: a wider cone has no bounding sphere.</summary>
    public const float MaxAngle = 3.1241f;

    private Vector4 _position;
    private Vector4 _direction;

    public Spot(Vector3 position, Vector3 direction, float range, float angle)
    {
        var unit = direction.Normalized;
        _position = new Vector4(position.x, position.y, position.z, range);
        _direction = new Vector4(unit.x, unit.y, unit.z, angle);
    }

    /// <summary>The cone of a light with this local-to-world matrix, shining along its +z.</summary>
    public Spot(in Matrix4x4 localToWorld, float spotAngleDegrees, float range)
        : this(localToWorld.GetColumn(3), ((Vector3)localToWorld.GetColumn(2)).Normalized, 0, 0)
    {
        Angle = spotAngleDegrees * MathF.PI / 180;
        Range = range;
    }

    /// <summary>The cone of a light as a camera's culling sees it.</summary>
    public Spot(in VisibleLight light)
        : this(light.LocalToWorld, light.SpotAngle, light.Range)
    {
    }

    /// <summary>The cone of a light component where its node stands now, whatever the node's scale.</summary>
    public Spot(Light light)
        : this(Matrix4x4.TRS(light.Transform.position, light.Transform.rotation, Vector3.One), light.SpotAngle, light.Range)
    {
    }

    public Vector3 Position
    {
        readonly get => _position;
        set => _position = new Vector4(value.x, value.y, value.z, _position.w);
    }

    /// <summary>Not normalised when set.</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = new Vector4(value.x, value.y, value.z, _direction.w);
    }

    public float Range
    {
        readonly get => _position.w;
        set => _position.w = MathF.Max(value, 0);
    }

    public float Angle
    {
        readonly get => _direction.w;
        set => _direction.w = Scalar.Clamp(value, 0, MaxAngle);
    }

    /// <summary>
    /// (centre, radius) of the sphere through the apex and the rim of the cap, or of the cap's circle past 45°.
    /// </summary>
    public readonly Vector4 GetSphere()
    {
        var range = Range;
        var slope = MathF.Tan(Angle / 2);
        var rim = range * slope * (range * slope);
        var along = Scalar.Clamp((range * range + rim) / (2 * range), 0, range);
        var center = Position + Direction * along;
        return new Vector4(center.x, center.y, center.z, MathF.Sqrt(rim + (range - along) * (range - along)));
    }
}
