namespace Story;

/// <summary>One authored piece of a story's music: where it starts, whether it loops, and where it disappears.</summary>
public sealed class BgmOption
{
    /// <summary>The music; its name is the playback key.</summary>
    public AudioClip? Bgm;

    /// <summary>The clip in which it starts; −1 when it follows another piece.</summary>
    public int VideoIndex = -1;

    /// <summary>Seconds into that clip.</summary>
    public double Time;

    /// <summary>For a following piece: the position in the options of the piece after whose end it starts.</summary>
    public int BgmIndex = -1;

    public float AppearDuration;
    public bool IsLoop;

    /// <summary>The clip time from which it is stopped; −1 for none.</summary>
    public float DisappearTime = -1;

    /// <summary>The clip at whose start it is stopped; −1 for none.</summary>
    public int DisappearVideoIndex = -1;

    public float DisappearDuration;

    internal bool HasDisappearPoint => DisappearVideoIndex != -1 || DisappearTime != -1;
}
