/*
 * Keeps the faults in the order they were added and hands a request at most one of them. Take
 * finds the first that fits, uses up one of its times and returns it with the task that the next
 * Clear completes. One lock guards the list and that task together, so a fault is paired with the
 * signal that will end its stall.
 */
namespace Orvu.Tools;

/// <summary>A fault that has struck one request, and the task that ends its stall.</summary>
internal sealed record StruckFault(Fault Fault, Task Healed);

/// <summary>The faults that wait for requests.</summary>
internal sealed class FaultPlan
{
    private readonly Lock _gate = new();
    private readonly List<Fault> _faults = [];
    /// <summary>
    /// Continuations run asynchronously because Clear completes this while it holds the lock.
    /// </summary>
    private TaskCompletionSource _healed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Add(Fault fault)
    {
        lock (_gate)
            _faults.Add(fault);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _faults.Clear();
            _healed.SetResult();
            _healed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public StruckFault? Take(LoggedRequest request)
    {
        lock (_gate)
        {
            var index = _faults.FindIndex(fault => Fits(fault, request));
            if (index < 0)
                return null;

            // A spent fault stays in the list with Times at 0, where Fits passes over it.
            _faults[index] = _faults[index] with { Times = _faults[index].Times - 1 };
            return new StruckFault(_faults[index], _healed.Task);
        }
    }

    private static bool Fits(Fault fault, LoggedRequest request) =>
        fault.Times > 0
        && (fault.Method ?? request.Method) == request.Method
        && request.Path.StartsWith(fault.Under ?? "", StringComparison.Ordinal)
        && request.Path.EndsWith(fault.Path ?? "", StringComparison.Ordinal);
}
