using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>The topics of radio channels, and the canvas geometry that emitters and receivers share.</summary>
public static class RadioHelper
{
    public static ZeroAllocTopicString BuildTopic(string channelName, bool isRanged) =>
        SignalHelper.JoinPooled("Cobmar", "Radio", channelName, isRanged ? "ranged" : "basic");

    /// <summary>Refuses a transform outside the canvas. Without either there is nothing to check.</summary>
    public static void CheckTransformInCanvas(Transform? trans, Canvas? uiCanvas)
    {
        if (trans.IsAlive() && uiCanvas.IsAlive() && !trans.IsWithin(uiCanvas.Transform))
            throw new InvalidOperationException("trans不属于uiCanvas之下");
    }

    /// <summary>Where the transform appears on the screen, in the canvas's units.</summary>
    public static Vector3 GetCanvasPosition(Transform trans, Canvas uiCanvas)
    {
        var screenPoint = ScreenSpace.FromWorld(trans.position, uiCanvas.WorldCamera);
        var scale = uiCanvas.Transform.localScale;
        return new Vector3(screenPoint.x / scale.x, screenPoint.y / scale.y, 0);
    }

    /// <summary>Where an authoring tool would draw and edit a range. The player draws nothing and keeps the range.</summary>
    public static float DrawGizmos(
        Transform? transform, Canvas? canvas, bool isRangedByCanvas,
        bool affectAxisX, bool affectAxisY, bool affectAxisZ, float range) => range;

    /// <summary>The position by which ranges are measured: on the canvas if there is one, else in the world.</summary>
    internal static Vector3 PositionOf(Transform trans, Canvas? uiCanvas) =>
        uiCanvas.IsAlive() ? GetCanvasPosition(trans, uiCanvas) : trans.position;
}
