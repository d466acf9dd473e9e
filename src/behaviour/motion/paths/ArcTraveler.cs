using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays one arc motion, at the start or when its logic unit is run.</summary>
public sealed class ArcTraveler : NonStandardLogicUnitContainer
{
    public IN_MotionArcTraveler arcTraveler = new();
    public bool playOnStart;

    [Authored]
    private OneLineInstrLogicUnit _logic = new();

    public override IBasicLogicUnit LogicUnit => _logic;

    protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials) => _logic.instruction = arcTraveler;

    protected override void OnStart()
    {
        if (playOnStart)
            _logic.Run();
    }
}
