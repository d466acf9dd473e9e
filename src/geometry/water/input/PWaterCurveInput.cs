namespace Lumwick.GamePlay;

/// <summary>Moves an impact along a spline through control points, live or from precomputed points.</summary>
public sealed class PWaterCurveInput : WaterInput
{
    public float InputTimeStep = 0.02f;
    [Authored] private bool _running;

    /// <summary>Start running when created.</summary>
    public bool PlawAwake = true;

    /// <summary>Curve lengths a second.</summary>
    public float Speed = 1;
    public float Power = 0.1f;
    public float InputRadius = 0.05f;
    public float InputFade = 4;

    /// <summary>The control points in this node's local space.</summary>
    [Authored] private Vector3[] _curvePoses = [];
    public float Tension;
    public float Continuity;
    public float Bias;

    /// <summary>The tangents at the curve's two ends.</summary>
    public Vector3 BeganVelocity;
    public Vector3 EndVelocity;
    public Transform?[]? ControlPoints;

    /// <summary>Read the control points once and keep them.</summary>
    public bool Stable;
    public RunningMode Mode = RunningMode.RealTime;
    public int PrecomputePointCount = 100;
    [Authored] private Vector3[]? _serializablePoints;

    /// <summary>Where the impact is along the curve, from 0 to 1.</summary>
    [Authored] private float _mover;
    private float _timer;
    private int _loopDirection = 1;
    public LoopMode Looper = LoopMode.Restart;

    /// <summary>Editor preview settings; a player draws nothing.</summary>
    public bool Preview;
    public Color PreviewColor = Color.White;
    public float PreviewTime;
    public QuailtyMode PreviewQuailty = QuailtyMode.Medium;

    public bool IsRunning => _running;

    public Vector3[]? PrecomputePoints => _serializablePoints;

    public int CurPrecomputeCount => _serializablePoints?.Length ?? 0;

    /// <summary>The curve parameter, from 0 to 1.</summary>
    internal float Mover
    {
        get => _mover;
        set => _mover = value;
    }

    public void Run() => _running = true;

    public void Stop() => _running = false;

    /// <summary>Takes the control points into this node's space, unless they are kept.</summary>
    public void ApplyCurveSetting()
    {
        if (ControlPoints is not { Length: > 0 } || (Stable && _curvePoses.Length > 0))
        {
            return;
        }

        var present = 0;
        foreach (var point in ControlPoints)
        {
            present += point.IsAlive() ? 1 : 0;
        }

        // Read every output while live: the array is reused while the number of points stays.
        if (_curvePoses.Length != present)
        {
            _curvePoses = new Vector3[present];
        }

        var toLocal = Transform.WorldToLocal;
        var next = 0;
        foreach (var point in ControlPoints)
        {
            if (point.IsAlive())
            {
                _curvePoses[next++] = toLocal.MultiplyPoint(point.position);
            }
        }
    }

    /// <summary>Samples the curve at evenly spaced parameters and keeps the points.</summary>
    public void Precompute()
    {
        ApplyCurveSetting();
        if (_curvePoses.Length == 0)
        {
            return;
        }

        _serializablePoints = new Vector3[PrecomputePointCount];
        for (var i = 0; i < PrecomputePointCount; i++)
        {
            _serializablePoints[i] = Sample(i / (PrecomputePointCount - 1f));
        }
    }

    public void ReleasePrecompute() => _serializablePoints = null;

    /// <summary>Moves along the curve, turning back or starting over at its ends.</summary>
    public void Step(float deltaTime)
    {
        if (Looper == LoopMode.Back)
        {
            _mover += Speed * deltaTime * _loopDirection;
            if (_mover > 1)
            {
                (_mover, _loopDirection) = (2 - _mover, -1);
            }
            else if (_mover < 0)
            {
                (_mover, _loopDirection) = (-_mover, 1);
            }

            return;
        }

        _mover += Speed * deltaTime;
        _mover = _mover is < 0 or > 1 ? _mover - MathF.Floor(_mover) : _mover;
    }

    /// <summary>Sends an impact at the present place on the curve.</summary>
    public void OutPut()
    {
        var c = CurPrecomputeCount;
        if (c < 3)
        {
            // Too few points to follow: from now on the curve is sampled live.
            Mode = RunningMode.RealTime;
        }

        Vector3 centre;
        if (Mode == RunningMode.RealTime)
        {
            if (ControlPoints is not { Length: > 0 })
            {
                return;
            }

            ApplyCurveSetting();
            if (_curvePoses.Length == 0)
            {
                return;
            }

            centre = Sample(_mover);
        }
        else if (Mode == RunningMode.Mixed)
        {
            var points = _serializablePoints!;
            var d = Math.Min((int)MathF.Floor(_mover * c), c - 1);
            var (from, to) = (points[d], points[d + 1 == c ? 0 : d + 1]);
            var t = Math.Clamp(_mover - d / (c - 1f), 0, 1);
            centre = from + (to - from) * t;
        }
        else if (Mode == RunningMode.Precomputation)
        {
            centre = _serializablePoints![Math.Min((int)MathF.Floor(_mover * c), c - 1)];
        }
        else
        {
            centre = Vector3.Zero;
        }

        Send(centre, InputRadius, Power, InputFade);
    }

    protected override void OnCreated() => _running = PlawAwake;

    protected override void OnFrame()
    {
        if (!_running || Mode == RunningMode.None)
        {
            return;
        }

        var delta = Time.Delta;
        _timer -= delta;
        Step(delta);
        if (_timer <= 0)
        {
            _timer = InputTimeStep;
            OutPut();
        }
    }

    private unsafe Vector3 Sample(float t)
    {
        fixed (Vector3* points = _curvePoses)
        {
            CurveUtils.SampleCurve(
                t, points, _curvePoses.Length, out var position, out _, BeganVelocity, EndVelocity, Tension, Continuity, Bias);
            return position;
        }
    }
}
