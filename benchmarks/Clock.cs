namespace Orvu.Benchmarks;

/// <summary>The clock that times a figure's calls.</summary>
internal enum Clock
{
    /// <summary>The wall clock: all that a user waits for, a device's work and other programs' turns included.</summary>
    Wall,

    /// <summary>
    /// The processor time of the calling thread, kernel work on its behalf included: for work that runs on that thread alone
    /// and waits for no device, its cost without the turns that a busy machine gives other programs or the writes it holds
    /// back.
    /// </summary>
    ThisThread,

    /// <summary>
    /// The processor time of every thread of the process: for work that the calling thread hands to workers of its own or of a
    /// driver, which run beside it on an idle machine and queue on a busy one, its whole cost, whoever does it, without the
    /// waits for a turn.
    /// </summary>
    Process,
}
