using System.Diagnostics;

namespace Orvu.Desktop;

/// <summary>Measures frames and holds them to a rate.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _frameStart;
    private TimeSpan _due;

    /// <summary>Forgets the time that has passed, as after a pause.</summary>
    public void Restart() => _frameStart = _due = _clock.Elapsed;

    /// <summary>The seconds since the last frame began.</summary>
    public double BeginFrame()
    {
        var previous = _frameStart;
        _frameStart = _clock.Elapsed;
        return (_frameStart - previous).TotalSeconds;
    }

    public void WaitForNextFrame(int framesPerSecond)
    {
        // Counting from when the last frame was due makes up for a sleep that ran over; a slow frame is not made up for.
        var now = _clock.Elapsed;
        _due = framesPerSecond > 0 ? _due + TimeSpan.FromSeconds(1.0 / framesPerSecond) : now;
        if (_due > now)
        {
            Thread.Sleep(_due - now);
        }
        else
        {
            _due = now;
        }
    }
}
