namespace Lumwick.Platform;

/// <summary>What a value tween reads when it begins and writes as it goes.</summary>
internal interface ITweenPlug
{
    void Begin();

    /// <param name="progress">Eased, 0 at the start and 1 at the end.</param>
    void Apply(float progress);
}

/// <summary>A value read and written through delegates, and blended by a third.</summary>
internal struct ValuePlug<T>(Func<T> get, Action<T> set, T end, Func<T, T, float, T> blend) : ITweenPlug
{
    private T _start = default!;

    public void Begin() => _start = get();

    public readonly void Apply(float progress) => set(blend(_start, end, progress));
}

/// <summary>Makes, when it begins, the function that applies progress.</summary>
internal struct CustomPlug(Func<Action<float>> begin) : ITweenPlug
{
    private Action<float>? _apply;

    public void Begin() => _apply = begin();

    public readonly void Apply(float progress) => _apply!(progress);
}

/// <summary>Which vector of a transform a <see cref="TransformPlug"/> moves.</summary>
internal enum TransformPart
{
    Position,
    LocalPosition,
    Scale,
}

/// <summary>A transform's place or size, written directly because these are the most common tweens.</summary>
internal struct TransformPlug(Transform target, TransformPart part, Vector3 end) : ITweenPlug
{
    // The way from the start to the end is taken once, as the interpolation would take it in every frame. Until the tween
    // begins, it holds the end.
    private Vector3 _start, _way = end;

    public readonly Transform Target => target;

    public void Begin()
    {
        _start = part switch
        {
            TransformPart.Position => target.position,
            TransformPart.LocalPosition => target.localPosition,
            _ => target.localScale,
        };
        _way -= _start;
    }

    public readonly void Apply(float progress)
    {
        // As Vector3.LerpUnclamped(_start, end, progress) gives it.
        var value = _start + _way * progress;
        switch (part)
        {
            case TransformPart.Position:
                target.position = value;
                break;
            case TransformPart.LocalPosition:
                target.localPosition = value;
                break;
            default:
                target.localScale = value;
                break;
        }
    }
}
