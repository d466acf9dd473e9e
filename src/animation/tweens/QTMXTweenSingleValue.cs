namespace Lumwick.Orvu.Animation;

/// <summary>A tween of one number of its target; only the first component of its vectors counts.</summary>
public abstract class QTMXTweenSingleValue : QTMXTweenBase
{
    /// <summary>Whether the start keeps the target's value as the starting value as well as offering it as from.</summary>
    protected virtual bool KeepsStartingValue => true;

    /// <summary>The target's value; false when there is no target.</summary>
    protected abstract bool TryRead(out float value);

    protected abstract void Write(float value);

    protected override void PreStart()
    {
        if (!TryRead(out var value))
            return;

        if (KeepsStartingValue)
            startingValue.x = value;
        if (useCurrentValueAsStartingValue)
            fromValue.x = value;
    }

    protected override void UpdateTweener()
    {
        if (accumulatedTime >= startDelay)
            Write(currentValue.x);
    }
}
