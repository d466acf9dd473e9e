/*
 * Moves, turns or scales a transform by whole vectors. The abstract class holds the shared flow:
 * PreStart takes the start through Read, and UpdateTweener passes currentValue to Write once the
 * delay is reached. Each sealed class only binds Read and Write to one property, and both must use
 * the same one, or the tween would start from a value it does not change.
 */
namespace Lumwick.Orvu.Animation;

/// <summary>A tween of one vector of <see cref="QTMXTweenBase.targetTransform"/>.</summary>
public abstract class QTMXTweenTransformValue : QTMXTweenBase
{
    /// <summary>
    /// Looked up at each use, so assigning another targetTransform during a pass sends the
    /// following writes there, while startingValue still comes from the former one.
    /// </summary>
    protected Transform Target => targetTransform ?? Transform;

    protected abstract Vector3 Read(Transform target);

    protected abstract void Write(Transform target, Vector3 value);

    protected override void PreStart()
    {
        startingValue = Read(Target);
        if (useCurrentValueAsStartingValue)
            fromValue = startingValue;
    }

    protected override void UpdateTweener()
    {
        // Reaching the delay is enough: with a startDelay of 0.5 the first write comes at an
        // accumulatedTime of 0.5, not after it.
        if (accumulatedTime >= startDelay)
            Write(Target, currentValue);
    }
}

/// <summary>Tweens the local position.</summary>
public sealed class QTMXTweenPosition : QTMXTweenTransformValue
{
    protected override Vector3 Read(Transform target) => target.localPosition;

    protected override void Write(Transform target, Vector3 value) => target.localPosition = value;

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the local Euler angles, in degrees.</summary>
public sealed class QTMXTweenRotation : QTMXTweenTransformValue
{
    /// <summary>
    /// Nothing here wraps angles: a fromValue of 350 and a toValue of 10 are left as they stand.
    /// </summary>
    protected override Vector3 Read(Transform target) => target.localEulerAngles;

    protected override void Write(Transform target, Vector3 value) => target.localEulerAngles = value;

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the local scale.</summary>
public sealed class QTMXTweenScale : QTMXTweenTransformValue
{
    protected override Vector3 Read(Transform target) => target.localScale;

    protected override void Write(Transform target, Vector3 value) => target.localScale = value;

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the world position.</summary>
public sealed class QTMXTweenWorldPosition : QTMXTweenTransformValue
{
    protected override Vector3 Read(Transform target) => target.position;

    /// <summary>
    /// Sets the place in the world anew, whatever the parent has done since the last write.
    /// </summary>
    protected override void Write(Transform target, Vector3 value) => target.position = value;

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Tweens the world Euler angles, in degrees.</summary>
public sealed class QTMXTweenWorldRotation : QTMXTweenTransformValue
{
    protected override Vector3 Read(Transform target) => target.eulerAngles;

    protected override void Write(Transform target, Vector3 value) => target.eulerAngles = value;

    protected override void OnFrame() => base.OnFrame();
}
