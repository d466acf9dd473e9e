namespace Lumwick.Platform;

/// <summary>How far a state has been played.</summary>
internal sealed class Playhead(AnimatorState state, float normalizedTime)
{
    // So that an event at the very start counts as passed.
    private const double StartSlack = 1e-9;

    private bool _hasMoved;

    public AnimatorState State => state;

    /// <summary>Whether the state's behaviours have been told that it began.</summary>
    public bool Entered { get; set; }

    /// <summary>In seconds; a state with nothing to play counts as one.</summary>
    public float Length { get; } = state.clip?.Length is > 0 and var length ? length : 1;

    /// <summary>Counts passes, and goes on past the end of a clip that does not loop.</summary>
    public double NormalizedTime { get; private set; } = normalizedTime;

    public float ClipTime =>
        Length * (float)(Loops ? NormalizedTime - Math.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0, 1));

    private bool Loops => state.clip is { loop: true };

    /// <summary>Moves on, and sends each event that it passes going forward, once however many passes that was.</summary>
    public void Advance(float delta, SceneNode receiver)
    {
        var from = _hasMoved ? NormalizedTime : NormalizedTime - StartSlack;
        NormalizedTime += delta * state.speed / Length;
        _hasMoved = true;
        if (state.clip is null)
            return;

        foreach (var message in state.clip.events)
        {
            if (HasPassed(message.time / Length, from))
                receiver.Send(message.method, message.argument);
        }
    }

    private bool HasPassed(double mark, double since) =>
        mark <= NormalizedTime && (Loops ? Math.Floor(NormalizedTime - mark) > Math.Floor(since - mark) : since < mark);
}
