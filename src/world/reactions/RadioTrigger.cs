namespace Lumwick.Orvu.SimWorld;

/// <summary>Fires on a broadcast of that text on a channel, in any case. An absent text is an empty one.</summary>
[UnionMember<IEntityTrigger>(7)]
public class RadioTrigger : EntityTrigger, ICreateEntityControllerSimple<EntityRadioReceiverController>
{
    [Slot(0)] public string? channel;
    [Slot(1)] public string? argument;

    /// <summary>Where the range is measured to; the entity itself when missing.</summary>
    [Slot(2)] public Transform? receiverTrans;

    /// <summary>When false, the trigger hears ranged broadcasts from any distance.</summary>
    [Slot(3)] public bool isRangedReceiver;
    [Slot(4)] public bool isRangedByCanvas;

    public EntityRadioReceiverController Create(SWEntity entity) => new(entity);
}

/// <summary>Keeps a receiver for each radio trigger of an entity.</summary>
public sealed class EntityRadioReceiverController(SWEntity entity) : EntityControllerBase(entity)
{
    private readonly List<LowLevelRadioReceiver> _receivers = [];

    public override void OnSelfInitialized()
    {
        foreach (var (reaction, trigger) in _ent.ReactionsWith<RadioTrigger>())
            _receivers.Add(Tune(reaction, trigger));
    }

    protected override void OnDispose()
    {
        _receivers.ForEach(receiver => receiver.TearDown());
        _receivers.Clear();
    }

    private LowLevelRadioReceiver<string?> Tune(EntityReactionConf reaction, RadioTrigger trigger)
    {
        Require.NotEmpty(trigger.channel, nameof(trigger.channel));
        var aerial = trigger.isRangedReceiver ? trigger.receiverTrans.IfAlive() ?? _ent.Transform : null;
        var canvas = aerial is not null && trigger.isRangedByCanvas ? EmitRadioActionPU.CanvasAbove(aerial, _ent) : null;
        var receiver = new LowLevelRadioReceiver<string?>();
        receiver.SetUp(trigger.channel!, _ent, aerial, canvas, OnReceiveRadio);
        return receiver;

        void OnReceiveRadio(string? text)
        {
            if (_ent.IsLive() && text.AsSpan().Equals(trigger.argument, StringComparison.OrdinalIgnoreCase))
                reaction.Run(_ent);
        }
    }
}
