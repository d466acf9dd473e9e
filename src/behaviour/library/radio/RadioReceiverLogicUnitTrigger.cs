/*
 * Runs the listed logic units in order at each signal of a prefixed channel, from the host's
 * Initialize and inherited SetUp until TearDown.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Verdalis;

namespace CobaltMarten;

/// <summary>Runs logic units on each trigger signal of its channel.</summary>
public sealed class RadioReceiverLogicUnitTrigger : RadioReceiverBase
{
    public List<LogicUnitRef?>? logicUnits = [];

    private readonly LowLevelRadioReceiver _receiver = new();

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.Initialize(ctx, onlyEssentials);
        foreach (var unit in logicUnits ?? [])
            unit?.Initialize(ctx.WithName(nameof(logicUnits)), onlyEssentials);
    }

    public override void TearDown() => _receiver.TearDown();

    protected override void SetUpReceiver(string channel, IDestroyable owner, Transform? trans, Canvas? canvas)
    {
        if (logicUnits is null or [])
            throw new NullReferenceException(nameof(logicUnits));

        _receiver.SetUp(RadioEmitterLogicUnitTrigger.ChannelPrefix + channel, owner, trans, canvas, RunUnits);
    }

    private void RunUnits()
    {
        // Reading the count anew at each pass lets a running unit change the list, where a foreach
        // would throw; a null list ends the loop, as the comparison is then false.
        for (var i = 0; i < logicUnits?.Count; i++)
        {
            if (logicUnits[i] is { IsValid: true } unit)
                unit.Value?.Run();
        }
    }
}
