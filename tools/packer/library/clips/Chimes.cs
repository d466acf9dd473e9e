using System.Globalization;

namespace Orvu.Packer;

/// <summary>
/// A clip's tune as a source of ffmpeg's filters: each note a soft chime, a tone and its octave that die away, one a beat from
/// the start, and the whole faded in and out so that a clip neither clicks in nor stops dead.
/// </summary>
internal static class Chimes
{
    /// <summary>A note at its loudest, as a share of full scale; with the ones still ringing the tune peaks near a third.</summary>
    private const float Level = 0.18f;

    /// <summary>How long a note sounds, and how fast it dies away, per second.</summary>
    private const float RingSeconds = 1.2f;
    private const float Decay = 3.5f;

    /// <summary>How loud the octave rings beside the note.</summary>
    private const float Octave = 0.3f;

    /// <summary>How fast a note swells to its loudest, per second, so that it starts without a click.</summary>
    private const float Attack = 200;

    private const float FadeInSeconds = 0.15f;
    private const float FadeOutSeconds = 0.5f;
    private const string Rest = "-";

    private static readonly int[] Steps = [9, 11, 0, 2, 4, 5, 7];

    /// <summary>The lavfi source of the tune, as long as the clip; the notes that would start after its end are left out.</summary>
    public static string Source(string tune, float beat, float seconds)
    {
        var chimes = new List<string>();
        foreach (var (index, token) in tune.Split(' ', StringSplitOptions.RemoveEmptyEntries).Index())
        {
            var pitch = PitchOf(token);
            var start = index * beat;
            if (pitch is not { } hertz || start >= seconds)
                continue;

            var since = $"(t-{Number(start)})";
            var turn = 2 * MathF.PI * hertz;
            chimes.Add($"between(t,{Number(start)},{Number(start + RingSeconds)})*min(1,{Number(Attack)}*{since})"
                + $"*exp(-{Number(Decay)}*{since})*(sin({Number(turn)}*{since})+{Number(Octave)}*sin({Number(2 * turn)}*{since}))");
        }

        var sum = chimes.Count == 0 ? "0" : string.Join('+', chimes);
        var fadeOut = Math.Max(0, seconds - FadeOutSeconds);
        return $"aevalsrc=exprs='{Number(Level)}*({sum})':s={ClipMaker.SampleRate}:d={Number(seconds)}:c=mono,"
            + $"afade=t=in:d={Number(MathF.Min(FadeInSeconds, seconds))},afade=t=out:st={Number(fadeOut)}:d={Number(seconds - fadeOut)}";
    }

    /// <summary>The pitch in hertz of a note such as "C5", "F#4" or "Bb4", tuned to A4 at 440 Hz; null for a rest.</summary>
    private static float? PitchOf(string note)
    {
        if (note == Rest)
            return null;

        var sharps = note.Length > 1 ? note[1] switch { '#' => 1, 'b' => -1, _ => 0 } : 0;
        var octaveAt = sharps == 0 ? 1 : 2;
        if (note.Length <= octaveAt || note[0] is < 'A' or > 'G'
            || !int.TryParse(note.AsSpan(octaveAt), NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8)
        {
            throw new InvalidDataException(
                $"\"tune\": \"{note}\" is no note; write notes as \"C5\", \"F#4\" or \"Bb4\", and \"{Rest}\" for a beat of rest.");
        }

        var key = 12 * (octave + 1) + Steps[note[0] - 'A'] + sharps;
        return 440 * MathF.Pow(2, (key - 69) / 12f);
    }

    private static string Number(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
