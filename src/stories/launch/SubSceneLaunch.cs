namespace Story;

/// <summary>
/// What a sub-scene launch returns: an awaitable whose <see cref="Result"/> is the sub-scene's handle once it is in place, and
/// none before. Reading it never blocks, unlike a task's result read early, which would stall the frame thread.
/// </summary>
internal sealed class SubSceneLaunch
{
    private readonly TaskCompletionSource<StorySubScene?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public object? Result => _done.Task.IsCompletedSuccessfully ? _done.Task.GetAwaiter().GetResult() : null;

    public bool IsCompleted => _done.Task.IsCompleted;

    /// <summary>The sub-scene is in place: the launch was not failed first.</summary>
    internal bool IsCompletedSuccessfully => _done.Task.IsCompletedSuccessfully;

    /// <summary>Why the launch failed, when it did.</summary>
    public Exception? Failure => _done.Task.Exception?.InnerException;

    public System.Runtime.CompilerServices.TaskAwaiter<StorySubScene?> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Complete(StorySubScene? handle) => _done.TrySetResult(handle);

    internal void Fail(Exception failure) => _done.TrySetException(failure);
}
