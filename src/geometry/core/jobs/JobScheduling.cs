namespace Tarnel;

/// <summary>Schedules jobs. The work runs at once on the calling thread, in batches of the inner batch size.</summary>
public static class JobScheduling
{
    /// <summary>Schedules a single job after its dependency.</summary>
    public static JobHandle Schedule<T>(this T job, JobHandle dependsOn = default)
        where T : struct, IJob
    {
        dependsOn.Complete();
        JobLog.Record<T>(JobKind.Single, 1, 1);
        job.Execute();
        return default;
    }

    /// <summary>Runs a single job on the calling thread.</summary>
    public static void Run<T>(this T job)
        where T : struct, IJob
    {
        JobLog.Record<T>(JobKind.Run, 1, 1);
        job.Execute();
    }

    /// <summary>Schedules a job over <paramref name="arrayLength"/> indices, handed out in batches of the given size.</summary>
    public static JobHandle Schedule<T>(this T job, int arrayLength, int innerloopBatchCount, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        ArgumentOutOfRangeException.ThrowIfLessThan(innerloopBatchCount, 1);
        dependsOn.Complete();
        JobLog.Record<T>(JobKind.Parallel, arrayLength, innerloopBatchCount);
        for (var start = 0; start < arrayLength; start += innerloopBatchCount)
        {
            var end = global::System.Math.Min(start + innerloopBatchCount, arrayLength);
            for (var index = start; index < end; index++)
                job.Execute(index);
        }

        return default;
    }

    /// <summary>Runs a job over every index on the calling thread, in one batch.</summary>
    public static void Run<T>(this T job, int arrayLength)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        JobLog.Record<T>(JobKind.Run, arrayLength, global::System.Math.Max(arrayLength, 1));
        for (var index = 0; index < arrayLength; index++)
            job.Execute(index);
    }

    /// <summary>Schedules a job that may move the transforms; it takes no inner batch size.</summary>
    public static JobHandle Schedule<T>(this T job, TransformAccessArray transforms, JobHandle dependsOn = default)
        where T : struct, IJobParallelForTransform
    {
        dependsOn.Complete();
        JobLog.Record<T>(JobKind.WritingTransforms, transforms.Length, 1);
        RunOverTransforms(ref job, transforms);
        return default;
    }

    /// <summary>Schedules a job that only reads the transforms, in batches of the given size.</summary>
    public static JobHandle ScheduleReadOnly<T>(
        this T job, TransformAccessArray transforms, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelForTransform
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        dependsOn.Complete();
        JobLog.Record<T>(JobKind.ReadingTransforms, transforms.Length, batchSize);
        RunOverTransforms(ref job, transforms);
        return default;
    }

    private static void RunOverTransforms<T>(ref T job, TransformAccessArray transforms)
        where T : struct, IJobParallelForTransform
    {
        for (var index = 0; index < transforms.Length; index++)
            job.Execute(index, new TransformAccess(transforms[index]));
    }
}
