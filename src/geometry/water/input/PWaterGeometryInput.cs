namespace Lumwick.GamePlay;

/// <summary>Moves an impact around a circle or a square in the water's plane.</summary>
public sealed class PWaterGeometryInput : WaterInput
{
    public float InputTimeStep = 0.02f;
    [Authored] private bool _running;
    public bool PlayAwake = true;
    public GeometryType TrackType = GeometryType.Circle;

    /// <summary>Degrees a second around the circle.</summary>
    public float AngleVelocity = 45;

    /// <summary>The track's centre as x and z of the water's plane.</summary>
    public Vector2 Center;
    public float Radius = 0.25f;

    /// <summary>The starting angle on the circle, in degrees.</summary>
    public float Angle;

    /// <summary>The angle on the circle in radians, and the radius.</summary>
    [Authored] private Vector2 _polar = new(1, 0);
    [Authored] private Bounds _square;

    /// <summary>Half the side of the square.</summary>
    public float Width = 0.25f;

    /// <summary>Sides of the square a second.</summary>
    public float Speed = 1;

    /// <summary>The place along the square in sides, from 0 up to 4.</summary>
    [Authored] private float _squareFactor;
    public float Power = 0.1f;
    public float InputRadius = 0.05f;
    public float InputFade = 4;
    private float _timer;

    /// <summary>The shape of the track.</summary>
    public enum GeometryType
    {
        Circle,
        Square,
    }

    public bool IsRunning => _running;

    public void Run() => _running = true;

    public void Stop() => _running = false;

    /// <summary>Back to the starting angle and the first corner of the square.</summary>
    public void Restart()
    {
        _polar = new Vector2(Angle * Scalar.DegToRad, Radius);
        _square = Bounds.FromMinMax(new Vector3(Center.x - Width, Center.y - Width, 0),
            new Vector3(Center.x + Width, Center.y + Width, 0));
        _squareFactor = 0;
    }

    /// <summary>Turns along the circle; the angle wraps once it passes a full turn.</summary>
    public void AngleStep(float deltaTime)
    {
        var angle = _polar.x + AngleVelocity * Scalar.DegToRad * deltaTime;
        _polar = new Vector2(angle > MathF.Tau ? angle - MathF.Tau : angle, Radius);
    }

    public void SquareStep(float deltaTime)
    {
        _squareFactor += Speed * deltaTime;
        _squareFactor = _squareFactor >= 4 ? _squareFactor - 4 : _squareFactor;
    }

    /// <summary>The present point of the track as x and z of the water's plane.</summary>
    private Vector2 TrackPoint()
    {
        if (TrackType == GeometryType.Circle)
        {
            return Center + _polar.y * new Vector2(MathF.Cos(_polar.x), MathF.Sin(_polar.x));
        }

        var (cx, cy, w, f) = (_square.center.x, _square.center.y, _square.Extents.x, _squareFactor);
        return f switch
        {
            < 1 => new Vector2(cx - w, Scalar.Lerp(cy - w, cy + w, f)),
            < 2 => new Vector2(Scalar.Lerp(cx - w, cx + w, f - 1), cy + w),
            < 3 => new Vector2(cx + w, Scalar.Lerp(cy + w, cy - w, f - 2)),
            _ => new Vector2(Scalar.Lerp(cx + w, cx - w, f - 3), cy - w),
        };
    }

    /// <summary>Sends an impact at the present point of the track.</summary>
    public void Output()
    {
        var point = TrackPoint();
        Send(new Vector3(point.x, 0, point.y), InputRadius, Power, InputFade);
    }

    protected override void OnCreated()
    {
        Restart();
        _running = PlayAwake;
    }

    protected override void OnFrame()
    {
        if (!_running)
        {
            return;
        }

        var delta = Time.Delta;
        if (_timer <= 0)
        {
            _timer = InputTimeStep;
            Output();
        }
        else
        {
            _timer -= delta;
        }

        if (TrackType == GeometryType.Square)
        {
            _square = new Bounds(new Vector3(Center.x, Center.y, 0), Vector3.One * (Width * 2));
            SquareStep(delta);
        }
        else
        {
            AngleStep(delta);
        }
    }
}
