namespace Lumwick.Orvu.Kits;

/// <summary>Bobs its node about where it started, on each axis by a sine of its own amplitude and angular speed.</summary>
public sealed class Floating : SceneBehaviour
{
    public float _xMoveDis;
    public float _yMoveDis;
    public float _zMoveDis;

    /// <summary>Radians a second.</summary>
    public float _xMoveRadian;
    public float _yMoveRadian;
    public float _zMoveRadian;
    public bool IsLocalPosition;

    /// <summary>Seconds before it starts to move.</summary>
    public float delay;

    private float _xRadian;
    private float _yRadian;
    private float _zRadian;
    private Vector3 _originPosition;
    private float _x;
    private float _y;
    private float _z;
    private float _timer;
    private bool _state = true;

    /// <summary>Starts, or resumes, moving.</summary>
    public void Play() => _state = true;

    /// <summary>Stops; with <paramref name="reset"/> it goes back to where it started and will wait its delay again.</summary>
    public void Stop(bool reset = true)
    {
        _state = false;
        if (!reset)
            return;

        (_xRadian, _yRadian, _zRadian, _x, _y, _z, _timer) = (0, 0, 0, 0, 0, 0, 0);
        Place(_originPosition);
    }

    protected override void OnCreated() => _originPosition = IsLocalPosition ? Transform.localPosition : Transform.position;

    protected override void OnFrame()
    {
        if (!_state)
            return;

        var delta = Time.Delta;
        if (_timer < delay)
        {
            _timer += delta;
            return;
        }

        Swing(_xMoveDis, _xMoveRadian, delta, ref _xRadian, ref _x);
        Swing(_yMoveDis, _yMoveRadian, delta, ref _yRadian, ref _y);
        Swing(_zMoveDis, _zMoveRadian, delta, ref _zRadian, ref _z);
        Place(_originPosition + new Vector3(_x, _y, _z));
    }

    /// <summary>An axis without amplitude keeps its last offset.</summary>
    private static void Swing(float distance, float speed, float delta, ref float phase, ref float offset)
    {
        if (distance == 0)
            return;

        phase += speed * delta;
        offset = distance * MathF.Sin(phase);
    }

    private void Place(Vector3 position)
    {
        if (IsLocalPosition)
            Transform.localPosition = position;
        else
            Transform.position = position;
    }
}
