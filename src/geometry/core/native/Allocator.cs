namespace Tarnel;

/// <summary>Where a native buffer comes from, which says how long it may live.</summary>
public enum Allocator
{
    /// <summary>No allocator: an array that was never made.</summary>
    None,

    /// <summary>Lives until it is disposed.</summary>
    Persistent,

    /// <summary>For the buffers of jobs; disposed by the code that scheduled them once they are complete.</summary>
    Job,

    /// <summary>Freed at the end of the frame in which it was made, unless disposed before.</summary>
    Frame,
}

/// <summary>Whether a new native buffer is zeroed.</summary>
public enum NativeArrayOptions
{
    UninitializedMemory,
    ClearMemory,
}
