using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Broadcasts a text on a radio channel.</summary>
[UnionMember<IEntityActionConf>(3)]
public class EmitRadioActionConf : IEntityActionConf
{
    [Slot(0)] public string? channelName;
    [Slot(1)] public string? argument;

    /// <summary>Negative reaches every receiver.</summary>
    [Slot(2)] public float range = -1;

    /// <summary>Where the range is measured from; the entity itself when missing.</summary>
    [Slot(3)] public Transform? emitTransform;
    [Slot(4)] public Vector3 radioRangeAxes = Vector3.One;
    [Slot(5)] public bool isRangedByCanvas;
}

/// <inheritdoc/>
public sealed class EmitRadioActionPU : EntityActionProcessUnitBase<EmitRadioActionConf>
{
    private readonly LowLevelRadioEmitter _emitter = new();

    public override void Process(SWEntity entity, EmitRadioActionConf data)
    {
        var origin = data.emitTransform.IfAlive() ?? entity.Transform;
        var canvas = data is { isRangedByCanvas: true, range: >= 0 } ? CanvasAbove(origin, entity) : null;
        _emitter.Emit<string?>(data.channelName ?? "", data.argument, data.range, data.radioRangeAxes, origin, canvas);
    }

    /// <summary>The canvas that a range is measured in. Logs an error when there is none.</summary>
    internal static Canvas? CanvasAbove(Transform origin, SWEntity entity)
    {
        var canvas = origin.Node.GetComponentAbove<Canvas>();
        if (canvas is null)
            SimWorldMan.Logger.Error(entity, $"当前entity: {entity}, 不是Canvas中的子物体");

        return canvas;
    }
}
