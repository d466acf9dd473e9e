namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>
/// The failure points of a save that a test fails one write of: one for each write that the save makes, counted in a run of
/// the same test in which none fails. However many writes a commit makes, each of them is tried, and none that the save does
/// not make.
/// </summary>
internal static class FailurePoints
{
    /// <param name="run">
    /// Runs the test with no write failing; it makes its save through <see cref="FillingDisk.FailOneWriteOf"/> and notes the
    /// count in <see cref="SaveFixture.WritesOfTheSave"/>.
    /// </param>
    public static IEnumerable<int> Of<TTest>(Action<TTest> run)
        where TTest : SaveFixture, new()
    {
        int writes;
        using (var test = new TTest())
        {
            run(test);
            writes = test.WritesOfTheSave;
        }

        Assert.True(writes > 0, "The save made no write, so no write of it can fail.");
        return Enumerable.Range(0, writes);
    }
}
