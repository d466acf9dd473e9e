namespace Orvu.Benchmarks;

/// <summary>
/// The processor time that each side's drawing thread spends on a call, beside the wall clock's figure: only the work that
/// stays on the thread that tells the driver what to draw, which the software rasteriser's worker threads and other programs'
/// turns do not stretch. A side whose frame is mostly that thread's work gains on the other when the machine is idle and the
/// workers finish alongside it; when the machine is busy, the workers' share grows and both sides come closer.
/// </summary>
internal static class DrawingThreads
{
    /// <summary>
    /// Prints the median, over alternating rounds of one call each, of this thread's processor time on a call of the subject
    /// over the peer thread's on a call of the peer, as the peer counts it on its own thread.
    /// </summary>
    public static void Ratio(string name, Action subject, Action peer, Func<double> peerThreadSeconds, int rounds)
    {
        var ratios = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            var start = ThreadTime.Seconds;
            subject();
            var own = ThreadTime.Seconds - start;
            var before = peerThreadSeconds();
            peer();
            ratios[round] = own / (peerThreadSeconds() - before);
        }

        Figure.Print(name, Figure.Median(ratios), "x", Limit.None);
    }
}
