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

    /// <summary>
    /// Takes the quiet steps of the entries from the first on, each by
    /// <see cref="PlayingGraphs.StepQuietly(ref PlayingGraphs.Entry, Type, float)"/> with this mixer's class, and after
    /// each step runs the frames of that entry's tracks, until an entry is not run by this class or its step is not quiet.
    /// </summary>
    /// <param name="track">The index of the track whose mixer runs, which a failure leaves at that track; -1 once done.</param>
    /// <returns>How many entries took their steps.</returns>
    int StepAndMix(
        Span<PlayingGraphs.Entry> entries, PlannedTrack[] tracks, TimelineInput[] clips, float delta, ref int track) =>
        PlayingGraphs.StepAndMix(this, entries, tracks, clips, delta, ref track);

    /// <summary>
    /// Whether the mixer steps a graph without markers whose one track it runs, of one clip of this behaviour, in a loop of
    /// its own for such graphs, as <see cref="PlayingGraphs.Entry.SingleKind"/> tells it.
    /// </summary>
    bool StepsSingly(TimelineBehaviour? clip) => false;
}
