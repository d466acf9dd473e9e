using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Spins a model freely with the pointer's movement while pressed, and lets it coast to a stop after the release; a node
/// hidden while pressed counts as released.
/// </summary>
public sealed class Rotate360 : SceneBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private const float StillMovement = 0.08f;
    private const float StoppedFactor = 0.001f;

    private bool _isDrag;
    private float _speed = 6;
    private float _dampingSpeed;
    private float _axisx;
    private float _axisy;
    private float _cxy;
    private RotateDirection _rotateDirection = RotateDirection.左右;
    private Action<Vector3>? _updateAction;
    private bool _updateState;

    public enum RotateDirection
    {
        /// <summary>Both axes.</summary>
        Null = 0,

        /// <summary>Left and right only: about the world's upward axis.</summary>
        左右 = 1,

        /// <summary>Up and down only: about the world's sideways axis.</summary>
        上下 = 2,
    }

    public bool IsRotating => _updateState;

    public Rotate360 SetSpeed(float speed) => Chain(() => _speed = speed);

    public Rotate360 SetRotateDirection(RotateDirection direction) => Chain(() => _rotateDirection = direction);

    /// <summary>Told each frame's step, in Euler degrees about the world's axes.</summary>
    public Rotate360 OnUpdate(Action<Vector3>? callback) => Chain(() => _updateAction = callback);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) =>
        (_axisx, _axisy, _isDrag, _updateState) = (0, 0, true, true);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _isDrag = false;

    // A hidden node is sent no release: the press would go on reading the pointer's movement once the node is shown again.
    protected override void OnDisabled() => _isDrag = false;

    protected override void OnFrame()
    {
        if (_isDrag)
        {
            if (_rotateDirection != RotateDirection.上下)
                _axisx = -Input.GetAxis("Mouse X");
            if (_rotateDirection != RotateDirection.左右)
                _axisy = Input.GetAxis("Mouse Y");

            _cxy = MathF.Sqrt(_axisx * _axisx + _axisy * _axisy);
        }

        if (!_updateState)
            return;

        var factor = _isDrag ? _speed : _cxy == 0 ? 0 : _dampingSpeed * (1 - MathF.Min(1, StillMovement / _cxy));
        _dampingSpeed = factor;
        if (MathF.Abs(factor) < StoppedFactor)
            _updateState = false;

        var step = new Vector3(_axisy * factor, _axisx * factor, 0);
        _updateAction?.Invoke(step);
        Transform.Rotate(step, Space.World);
    }

    private Rotate360 Chain(Action set)
    {
        set();
        return this;
    }
}
