/*
 * Wraps data in a signal and sends it on one of a channel's two topics, basic or ranged. The range
 * picks the topic: from 0 up, the origin is worked out once, at the time of sending, and travels
 * with the signal for receivers to measure against. Below 0 the call falls back to the plain Emit,
 * which ignores transform and canvas.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>Broadcasts on named channels. Typed data reaches receivers of that type, untyped data the untyped ones.</summary>
public class LowLevelRadioEmitter
{
    /// <summary>
    /// The static type of the argument decides who hears it: an int variable sends a RadioSignal of
    /// int, while one declared as object picks the untyped overload.
    /// </summary>
    public void Emit<M>(string channelName, M data) => Publish(channelName, isRanged: false, new RadioSignal<M>(data));

    public void Emit(string channelName, object? data) => Publish(channelName, isRanged: false, new RadioSignal(data));

    /// <summary>Reaches the receivers within <paramref name="range"/> of the transform; a negative range reaches all.</summary>
    public void Emit<M>(string channelName, M data, float range, Vector3 rangeAffectedAxes, Transform? trans, Canvas? uiCanvas)
    {
        if (range >= 0)
        {
            var signal = new RangedRadioSignal<M>(data, OriginOf(trans, uiCanvas), rangeAffectedAxes, range, uiCanvas);
            Publish(channelName, isRanged: true, signal);
        }
        else
        {
            Emit(channelName, data);
        }
    }

    /// <inheritdoc cref="Emit{M}(string, M, float, Vector3, Transform, Canvas)"/>
    public void Emit(string channelName, object? data, float range, Vector3 rangeAffectedAxes, Transform? trans, Canvas? uiCanvas)
    {
        if (range >= 0)
        {
            var signal = new RangedRadioSignal(data, OriginOf(trans, uiCanvas), rangeAffectedAxes, range, uiCanvas);
            Publish(channelName, isRanged: true, signal);
        }
        else
        {
            Emit(channelName, data);
        }
    }

    /// <summary>Broadcasts without data.</summary>
    public void Emit(string channelName, float range, Vector3 rangeAffectedAxes, Transform? trans, Canvas? uiCanvas) =>
        Emit(channelName, data: null, range, rangeAffectedAxes, trans, uiCanvas);

    private static Vector3 OriginOf(Transform? trans, Canvas? uiCanvas)
    {
        // Fails before anything is published, as receivers could not measure a distance without an
        // origin.
        if (!trans.IsAlive())
            throw new InvalidOperationException("A ranged broadcast needs a transform as its origin.");

        RadioHelper.CheckTransformInCanvas(trans, uiCanvas);
        return RadioHelper.PositionOf(trans, uiCanvas);
    }

    private static void Publish<TSignal>(string channelName, bool isRanged, TSignal signal)
    {
        // The topic is pooled and released at the end of this method, so the bus is told not to
        // release it as well.
        using var topic = RadioHelper.BuildTopic(channelName, isRanged);
        SignalBus.Emit(topic, signal, autoReleaseTopic: false);
    }
}
