using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

public enum EightDirectionType
{
    Null = 0,
    上左 = 1,
    上右 = 2,
    下左 = 3,
    下右 = 4,
    左上 = 5,
    左下 = 6,
    右上 = 7,
    右下 = 8,
}

/// <summary>
/// Watches the primary pointer anywhere on the screen and names one of eight directions once it has moved far enough from
/// where it was pressed. A stroke exactly on a diagonal names none.
/// </summary>
public sealed class EightDirectionEvent : SceneBehaviour
{
    private const int Idle = 0;
    private const int Tracking = 1;

    private static EightDirectionEvent? _ins;

    private float _sensitivity;
    private Action<EightDirectionType>? _updateAction;
    private bool _isContinue;
    private EightDirectionType _eightDirectionType;
    private Vector2 _startPosition;
    private Vector2 _endPosition;
    private int _touchState;
    private float _dx;
    private float _dy;
    private float _slope;

    static EightDirectionEvent() => Engine.Stopped += () => _ins = null;

    /// <summary>The shared instance, on a node of its own when there is none.</summary>
    public static EightDirectionEvent Ins =>
        _ins.IsAlive() ? _ins : new SceneNode($"[{nameof(EightDirectionEvent)}]").AddComponent<EightDirectionEvent>();

    public EightDirectionType Result => _eightDirectionType;

    /// <summary>The last stroke, and its slope dy / dx.</summary>
    public (float Dx, float Dy, float Slope) Stroke => (_dx, _dy, _slope);

    /// <summary>How far, in pixels, the pointer moves before a direction is named.</summary>
    public EightDirectionEvent SetSensitivity(float pixels) => Chain(() => _sensitivity = pixels);

    /// <summary>Whether one press may name a sequence of directions, each measured from where the one before was named.</summary>
    public EightDirectionEvent SetContinue(bool isContinue) => Chain(() => _isContinue = isContinue);

    public EightDirectionEvent OnUpdate(Action<EightDirectionType>? callback) => Chain(() => _updateAction = callback);

    /// <summary>Starts a stroke where the pointer is.</summary>
    public void Reset()
    {
        _startPosition = Input.PointerPosition;
        _eightDirectionType = EightDirectionType.Null;
        _touchState = Tracking;
    }

    protected override void OnCreated()
    {
        _sensitivity = Screen.Width / 30f;
        if (!_ins.IsAlive())
            _ins = this;
    }

    protected override void OnDestroyed()
    {
        if (_ins == this)
            _ins = null;
    }

    protected override void OnFrame()
    {
        var released = Input.WasPointerReleased;
        if (_touchState != Tracking)
        {
            if (Input.WasPointerPressed)
            {
                Reset();
                if (released)
                    _touchState = Idle;
            }

            return;
        }

        _endPosition = Input.PointerPosition;
        _eightDirectionType = CalcTouchDirection();
        if (_eightDirectionType != EightDirectionType.Null)
        {
            _updateAction?.Invoke(_eightDirectionType);
            if (!_isContinue)
            {
                _touchState = Idle;
                return;
            }

            Reset();
        }

        if (released)
            _touchState = Idle;
    }

    private EightDirectionType CalcTouchDirection()
    {
        (_dx, _dy) = (_endPosition.x - _startPosition.x, _endPosition.y - _startPosition.y);
        _slope = _dy / _dx;
        if (MathF.Sqrt(_dx * _dx + _dy * _dy) <= _sensitivity)
            return EightDirectionType.Null;

        var (dx, dy, slope) = (_dx, _dy, _slope);
        return true switch
        {
            _ when dx >= 0 && dy > 0 && slope > 1 => EightDirectionType.上右,
            _ when dx <= 0 && dy > 0 && slope < -1 => EightDirectionType.上左,
            _ when dx > 0 && dy >= 0 && slope is >= 0 and < 1 => EightDirectionType.右上,
            _ when dx > 0 && dy <= 0 && slope is > -1 and <= 0 => EightDirectionType.右下,
            _ when dx < 0 && dy >= 0 && slope is > -1 and <= 0 => EightDirectionType.左上,
            _ when dx < 0 && dy <= 0 && slope is >= 0 and < 1 => EightDirectionType.左下,
            _ when dx >= 0 && dy < 0 && slope < -1 => EightDirectionType.下右,
            _ when dx <= 0 && dy < 0 && slope > 1 => EightDirectionType.下左,
            _ => EightDirectionType.Null,
        };
    }

    private EightDirectionEvent Chain(Action set)
    {
        set();
        return this;
    }
}
