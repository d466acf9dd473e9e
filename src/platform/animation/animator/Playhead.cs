namespace Lumwick.Platform;

/// <summary>How far a state has been played.</summary>
internal sealed class Playhead(AnimatorState state, float normalizedTime)
{
    private bool _hasMoved;

    public AnimatorState State => state;

    /// <summary>In seconds; a state with nothing to play counts as one.</summary>
    public float Length { get; } = state.clip?.Length is > 0 and var length ? length : 1;

    /// <summary>Counts passes, and goes on past the end of a clip that does not loop.</summary>
    public double NormalizedTime { get; private set; } = normalizedTime;

    public float ClipTime => Length * (float)(Loops ? NormalizedTime - Math.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0, 1));

    private bool Loops => state.clip is { loop: true };

    /// <summary>Moves on, and sends each event that it passes going forward, once however many passes that was.</summary>
    public void Advance(float delta, SceneNode receiver)
    {
        var from = _hasMoved ? NormalizedTime : NormalizedTime - 1e-9;
        NormalizedTime += delta * state.speed / Length;
        _hasMoved = true;
        if (state.clip is null)
            return;

        foreach (var message in state.clip.events)
        {
            double at = message.time / Length;
            if (Loops ? Math.Floor(NormalizedTime - at) > Math.Floor(from - at) && NormalizedTime >= at : from < at && at <= NormalizedTime)
                receiver.Send(message.method, message.argument);
        }
    }
}
