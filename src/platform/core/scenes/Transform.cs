using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>A node's pose and its place in the tree. World values are cached until the node or an ancestor moves.</summary>
public partial class Transform : Component
{
    [Authored]
    private Vector3 _localPosition;

    [Authored]
    private Quaternion _localRotation = Quaternion.Identity;

    [Authored]
    private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _localToWorld;
    private int _version;

    // When a transform is stale, so is everything beneath it: nobody has taken its version since it last moved.
    private bool _stale = true;

    // The world matrix is worked out only when asked for; taking a version needs none.
    private bool _matrixStale = true;

    /// <summary>
    /// Raised when the world pose changes, once until it is next read.
    /// Listeners only take note: they must not move or read anything.
    /// </summary>
    public event Action? Moved;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value.Normalized;
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        // The translation of a pose matrix, whose bottom row is always (0, 0, 0, 1).
        get => LocalToWorld.Position;
        set => localPosition = Parent?.InverseTransformPoint(value) ?? value;
    }

    public Quaternion rotation
    {
        get
        {
            TakeVersion();
            return WorldRotation();
        }
        set => localRotation = Parent is null ? value : Quaternion.Inverse(Parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.EulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The scale along this transform's own axes; only a best fit under a parent that skews it.</summary>
    public Vector3 WorldScale => Parent is null
        ? _localScale
        : new(
            Vector3.Dot(TransformVector(Vector3.Right), Right),
            Vector3.Dot(TransformVector(Vector3.Up), Up),
            Vector3.Dot(TransformVector(Vector3.Forward), Forward));

    public Vector3 Right => rotation * Vector3.Right;

    public Vector3 Up => rotation * Vector3.Up;

    public Vector3 Forward => rotation * Vector3.Forward;

    public ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return ref _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => LocalToWorld.Inverse;

    /// <summary>Differs from an earlier reading whenever the world pose may have changed in between.</summary>
    public int Version
    {
        get
        {
            TakeVersion();
            return _version;
        }
    }

    public void SetPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public Vector3 TransformPoint(Vector3 point) => LocalToWorld.MultiplyPoint(point);

    public Vector3 TransformVector(Vector3 vector) => LocalToWorld.MultiplyVector(vector);

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformPoint(Vector3 point) =>
        FromParentSpace((Parent?.InverseTransformPoint(point) ?? point) - localPosition);

    public Vector3 InverseTransformVector(Vector3 vector) => FromParentSpace(Parent?.InverseTransformVector(vector) ?? vector);

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public void Translate(Vector3 offset, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(offset) : offset;

    public void Rotate(Vector3 euler, Space space = Space.Self) => Rotate(Quaternion.Euler(euler), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Quaternion.AngleAxis(degrees, axis), space);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, axis);
        SetPose(point + turn * (position - point), turn * rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.Up);

    /// <summary>Turns the forward axis to a world point. A transform that stands on the point keeps its rotation.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        if (target != position)
            rotation = Quaternion.LookRotation(target - position, up);
    }

    /// <summary>Drops the cached world pose of this transform and all beneath it.</summary>
    /// <remarks>
    /// Only the first move after a reading has anything to drop; the check stays small enough for every setter to take it
    /// in, and the rest is a call.
    /// </remarks>
    protected internal void Invalidate()
    {
        if (!_stale)
            MarkStale();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MarkStale()
    {
        (_stale, _matrixStale) = (true, true);
        Moved?.Invoke();
        foreach (var child in Children)
            child.Invalidate();
    }

    /// <summary>Divides per component; a flattened axis gives 0.</summary>
    internal static Vector3 Unscale(Vector3 value, Vector3 scale) => new(
        scale.x == 0 ? 0 : value.x / scale.x,
        scale.y == 0 ? 0 : value.y / scale.y,
        scale.z == 0 ? 0 : value.z / scale.z);

    private Vector3 FromParentSpace(Vector3 vector) => Unscale(Quaternion.Inverse(_localRotation) * vector, _localScale);

    private void Rotate(Quaternion turn, Space space)
    {
        if (space == Space.Self)
            localRotation *= turn;
        else
            rotation = turn * rotation;
    }

    /// <summary>Gives this transform and the stale ones above it, whose moves move it too, a new version.</summary>
    /// <remarks>
    /// From now on a move of any of them is told through <see cref="Moved"/>. A transform read since it last moved has nothing
    /// to take, and every reader of a version or a world pose asks, so that check stays inline and the walk is a call.
    /// </remarks>
    private void TakeVersion()
    {
        if (_stale)
            TakeVersionUpward();
    }

    private void TakeVersionUpward()
    {
        for (var transform = this; transform is { _stale: true }; transform = transform.Parent)
            (transform._version, transform._stale) = (transform._version + 1, false);
    }

    private void Refresh()
    {
        TakeVersion();
        if (!_matrixStale)
            return;

        var local = Matrix4x4.TRS(localPosition, _localRotation, _localScale);
        _localToWorld = Parent is null ? local : Parent.LocalToWorld * local;
        _matrixStale = false;
    }

    /// <summary>The rotation in the world, worked out from the ancestors' local rotations as often as it is asked for.</summary>
    /// <remarks>
    /// Not kept beside the world matrix, which spares every transform the room: the products are those that a kept one took.
    /// </remarks>
    private Quaternion WorldRotation() => Parent is null ? _localRotation : Parent.WorldRotation() * _localRotation;
}

/// <summary>Whose axes a movement is given in.</summary>
public enum Space
{
    World,
    Self,
}
