namespace Lumwick.Platform;

/// <summary>
/// A track mixer that a playing director can run straight from its flat plan: the clips' timings, weights and times in one
/// contiguous list, and the track's binding, without stepping through the nodes of the graph.
/// </summary>
/// <remarks>
/// Its frame must be its <see cref="TimelineBehaviour.ProcessFrame"/>, as that would read the same inputs: the director
/// picks either, and the results must not tell which.
/// </remarks>
internal interface IPlannedMixer
{
    /// <summary>
    /// Runs the frames of tracks whose mixers are all of this one's class, in order, each over its clips in
    /// <paramref name="clips"/> and on its binding; what a mixer makes of its binding it may keep in the track's target,
    /// which is null again after the binding changes.
    /// </summary>
    /// <param name="current">The index of the track whose mixer runs, which a failure leaves at that track.</param>
    void MixAll(Span<PlannedTrack> tracks, TimelineInput[] clips, ref int current);
}
