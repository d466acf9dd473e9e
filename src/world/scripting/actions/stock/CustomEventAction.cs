/*
 * Turns an authored action into a signal whose topic is built from the entity's InstanceId, the
 * event name and the optional argument.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Publishes a custom event of the entity, with an argument unless that is empty.</summary>
[UnionMember<IEntityActionConf>(2)]
public class CustomEventActionConf : IEntityActionConf
{
    [Slot(0)] public string? eventName;
    [Slot(1)] public string? argument;
}

/// <inheritdoc/>
public sealed class CustomEventActionPU : EntityActionProcessUnitBase<CustomEventActionConf>
{
    public override void Process(SWEntity entity, CustomEventActionConf data)
    {
        if (!entity.IsLive())
            return;

        // The argument becomes part of the topic, not of the payload, which is null either way.
        var topic = string.IsNullOrEmpty(data.argument)
            ? EntitySignalHelper.BuildCustomTopic(entity.InstanceId, data.eventName)
            : EntitySignalHelper.BuildCustomTopicWithArg(entity.InstanceId, data.eventName, data.argument);
        EntitySignalHelper.Publish<object?>(topic, null);
    }
}
