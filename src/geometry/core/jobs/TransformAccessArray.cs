namespace Tarnel;

/// <summary>
/// The transforms that a transform job may read and write, with the number of jobs that the work is meant to split into.
/// </summary>
public struct TransformAccessArray : IDisposable
{
    private Transform[]? _transforms;
    private bool _pooled;

    /// <summary>A set over the whole array, which it does not copy.</summary>
    public TransformAccessArray(Transform[] transforms, int desiredJobCount = -1)
    {
        (_transforms, Length, DesiredJobCount) = (transforms, transforms.Length, desiredJobCount);
    }

    /// <summary>An empty set with room for <paramref name="capacity"/> transforms; fill it with <see cref="Add"/>.</summary>
    public TransformAccessArray(int capacity, int desiredJobCount = -1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        (_transforms, _pooled, DesiredJobCount) = (Core.Array.Get<Transform>(capacity), true, desiredJobCount);
    }

    public int Length { get; private set; }

    public readonly int DesiredJobCount { get; }

    public readonly bool IsCreated => _transforms is not null;

    public readonly Transform this[int index] =>
        (uint)index < (uint)Length ? _transforms![index] : throw new IndexOutOfRangeException();

    public void Add(Transform transform)
    {
        if (!_pooled || Length == _transforms!.Length)
            throw new InvalidOperationException("The transform set is full or was made over an array.");

        _transforms[Length++] = transform;
    }

    public void Dispose()
    {
        if (_pooled && _transforms is not null)
            Core.Array.Release(_transforms);

        this = default;
    }
}
