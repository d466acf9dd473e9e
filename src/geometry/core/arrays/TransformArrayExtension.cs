namespace Tarnel;

/// <summary>Reads and writes positions, poses and scales of many scene transforms through transform jobs.</summary>
public static class TransformArrayExtension
{
    /// <summary>The xy of the world positions of the first min(transforms, positions) transforms.</summary>
    public static void GetPositions(this Transform[] transforms, NativeArray<Vector2> positions)
    {
        var count = global::System.Math.Min(transforms.Length, positions.Length);
        if (count == 0)
            return;

        using var access = Prefix(transforms, count);
        new GetPositionsJob(positions).ScheduleReadOnly(access, Core.ComputeInnerloopBatchCount(count)).Complete();
    }

    /// <summary>Moves the first min(transforms, positions) transforms in x and y, keeping their world z.</summary>
    public static void SetPositions(this Transform[] transforms, NativeArray<Vector2> positions)
    {
        var count = global::System.Math.Min(transforms.Length, positions.Length);
        if (count == 0)
            return;

        using var access = Prefix(transforms, count);
        new SetPositionsJob(positions).Schedule(access).Complete();
    }

    public static void SetTRS(this Transform[] transforms, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        using var access = Whole(transforms);
        new SetupUniformJob(localPosition, localRotation, localScale).Schedule(access).Complete();
    }

    public static void SetLocalScale(this Transform[] transforms, Vector3 localScale)
    {
        using var access = Whole(transforms);
        new SetupLocalScaleJob(localScale).Schedule(access).Complete();
    }

    private static int DesiredJobCount => 2 * ApplicationInfo.ProcessorCount;

    private static TransformAccessArray Whole(Transform[] transforms) => new(transforms, DesiredJobCount);

    private static TransformAccessArray Prefix(Transform[] transforms, int count)
    {
        var access = new TransformAccessArray(count, DesiredJobCount);
        for (var i = 0; i < count; i++)
            access.Add(transforms[i]);

        return access;
    }

    public record struct GetPositionsJob(NativeArray<Vector2> positions) : IJobParallelForTransform
    {
        public readonly void Execute(int index, TransformAccess transform)
        {
            var position = transform.position;
            positions.RefValue(index) = new Vector2(position.x, position.y);
        }
    }

    public record struct SetPositionsJob(NativeArray<Vector2> positions) : IJobParallelForTransform
    {
        public readonly void Execute(int index, TransformAccess transform)
        {
            var planar = positions.RefValue(index);
            transform.position = new Vector3(planar.x, planar.y, transform.position.z);
        }
    }

    public record struct SetupUniformJob(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
        : IJobParallelForTransform
    {
        public readonly void Execute(int index, TransformAccess transform)
        {
            transform.localPosition = localPosition;
            transform.localRotation = localRotation;
            transform.localScale = localScale;
        }
    }

    public record struct SetupLocalScaleJob(Vector3 localScale) : IJobParallelForTransform
    {
        public readonly void Execute(int index, TransformAccess transform) => transform.localScale = localScale;
    }
}
