namespace Lumwick.Platform;

/// <summary>
/// Tweens played on one clock, each from its own place in time. Those that follow each other on the same value take
/// their start values from the ones before them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Tween)> _parts = [];
    private double _lastLocal = double.NegativeInfinity;
    private int _lastPass;
    private bool _begun;

    internal Sequence()
        : base(null)
    {
    }

    /// <summary>Plays the tween after everything that is in the sequence so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Plays the tween from <paramref name="seconds"/> after the sequence's start.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (_begun)
            throw new InvalidOperationException("A sequence takes no more tweens once it has begun.");

        if (tween == this || tween.Parent is not null || !tween.IsActive)
            throw new ArgumentException("The tween is already in a sequence or has ended.", nameof(tween));

        if (double.IsInfinity(tween.FullDuration))
            throw new ArgumentException("A tween that loops forever has no end to follow in a sequence.", nameof(tween));

        tween.Parent = this;
        var start = Math.Max(seconds, 0);
        var at = _parts.FindLastIndex(part => part.Start <= start) + 1;
        _parts.Insert(at, (start, tween));
        Duration = Math.Max(Duration, (float)(start + tween.FullDuration));
        return this;
    }

    private protected override void Begin() => _begun = true;

    private protected override void Render(float progress, int pass, bool backwards)
    {
        var local = progress * (double)Duration;
        if (pass != _lastPass)
        {
            // Finish the pass that was playing, then play the new one from its own start.
            var previousBackwards = LoopType == TweenLoop.Yoyo && int.IsOddInteger(_lastPass);
            var previousEnd = previousBackwards ? 0 : Duration;
            Sweep(_lastLocal, previousEnd);
            _lastLocal = LoopType == TweenLoop.Yoyo ? previousEnd : double.NegativeInfinity;
            _lastPass = pass;
        }

        Sweep(_lastLocal, local);
        _lastLocal = local;
    }

    private protected override void OnEnded()
    {
        foreach (var (_, tween) in _parts)
            tween.EndInSequence();
    }

    /// <summary>Shows every part whose time lies between the two moments, in the order in which time passes them.</summary>
    private void Sweep(double from, double to)
    {
        if (to >= from)
        {
            foreach (var (start, tween) in _parts)
            {
                if (start <= to && start + tween.FullDuration > from)
                    tween.Goto(to - start, final: false);
            }

            return;
        }

        for (var index = _parts.Count - 1; index >= 0; index--)
        {
            var (start, tween) = _parts[index];
            // Going back past a part's delay shows where the part begins.
            if (start < from && start + tween.FullDuration >= to)
                tween.Goto(Math.Max(to - start, tween.Delay), final: false);
        }
    }
}
