namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>Chains of delayed calls on real time, with a handle that cancels those still to come.</summary>
public static class MaskTweenKitExtension
{
    /// <summary>Starts a chain: <paramref name="callback"/> runs <paramref name="time"/> real seconds from now.</summary>
    /// <param name="tween">Not used; it lets the call read as an extension of the tween at hand.</param>
    public static DelayInvoketTween DelayInvoke(this Tween? tween, float time, Action? callback)
    {
        var handle = new DelayInvoketTween();
        handle.tween = Tweens.DelayedCall(time, () => callback?.Invoke(), unscaledTime: true);
        return handle;
    }

    /// <summary>
    /// Adds a call to the chain, <paramref name="time"/> real seconds from this call, not from the chain's last.
    /// </summary>
    public static DelayInvoketTween DelayInvoke(this DelayInvoketTween delayInvoketTween, float time, Action? callback)
    {
        Tween? fired = null;
        fired = Tweens.DelayedCall(time, () =>
        {
            delayInvoketTween.tween = fired;
            if (!delayInvoketTween.Kill)
                callback?.Invoke();
        }, unscaledTime: true);
        return delayInvoketTween;
    }

    /// <summary>The handle of one chain of delayed calls.</summary>
    public sealed class DelayInvoketTween
    {
        /// <summary>The chain's first call, then each later call as it fires.</summary>
        public Tween? tween;

        public bool Kill;

        /// <summary>Kills the call held now, without completing it, and keeps the later calls from acting.</summary>
        public void KillTween()
        {
            tween?.Kill();
            Kill = true;
        }
    }
}
