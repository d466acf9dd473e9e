namespace App.Main;

/// <summary>Counts the frames of the last few seconds, to tell a device that stays slow from a passing hitch.</summary>
internal sealed class FrameRateHistory
{
    private const int AssumedRate = 30;
    private const int LowestGoodRate = 22;

    private readonly int[] _frames;
    private float _elapsed;

    public FrameRateHistory(int seconds)
    {
        _frames = new int[seconds];
        _frames.AsSpan(1).Fill(AssumedRate);
    }

    /// <summary>
    /// Counts a frame. When that ends a second, tells whether every remembered second was slow; otherwise null.
    /// </summary>
    public bool? Count(float delta)
    {
        _frames[0]++;
        _elapsed += delta;
        if (_elapsed < 1)
            return null;

        var slow = _frames.Max() < LowestGoodRate;
        foreach (var count in _frames)
            Log.Info($"{count}");

        Array.Copy(_frames, 0, _frames, 1, _frames.Length - 1);
        (_frames[0], _elapsed) = (0, 0);
        return slow;
    }
}
