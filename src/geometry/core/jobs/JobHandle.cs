namespace Tarnel;

/// <summary>
/// The handle of scheduled work. Jobs run on the frame thread as they are scheduled, so every handle is complete already; code
/// still completes it before it reads the results, which keeps it right for any schedule.
/// </summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    public bool IsCompleted => true;

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);

    public static JobHandle CombineDependencies(JobHandle first, JobHandle second) => default;

    /// <summary>Waits until the work and everything that it depends on has run.</summary>
    public void Complete()
    {
    }

    public bool Equals(JobHandle other) => true;

    public override bool Equals(object? obj) => obj is JobHandle;

    public override int GetHashCode() => 0;
}
