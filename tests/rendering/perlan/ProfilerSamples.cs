using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The profiler samples that a recording device saw, in the order they began.</summary>
internal static class ProfilerSamples
{
    private const string Begin = "begin ";

    public static List<string> All(RecordingDevice device) =>
        [.. device.Calls.Where(call => call.StartsWith(Begin, StringComparison.Ordinal)).Select(call => call[Begin.Length..])];

    /// <summary>Those that no other sample encloses.</summary>
    public static List<string> Outermost(RecordingDevice device)
    {
        var (samples, depth) = (new List<string>(), 0);
        foreach (var call in device.Calls)
        {
            if (call.StartsWith(Begin, StringComparison.Ordinal))
            {
                if (depth++ == 0)
                {
                    samples.Add(call[Begin.Length..]);
                }
            }
            else if (call == "end")
            {
                depth--;
            }
        }

        return samples;
    }
}
