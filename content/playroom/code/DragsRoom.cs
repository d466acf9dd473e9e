using App.Main;
using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The ball moves only sideways and in depth; the crate goes anywhere but near the screen's edges.</summary>
[SceneEntrance("drags")]
public sealed class DragsRoom : Room
{
    public const int Margin = 100;
    public const int TopAndBottom = 50;

    private int _ends;

    protected override void Furnish()
    {
        var camera = Camera.Main;
        Rooms.Find("ball").OnDrag3D(camera, _ => Tell("Ball picked up"), null, _ => Ended("Ball"))
            .SetLimitShaft(LimitShaft.Y);
        Rooms.Find("crate").OnDrag3D(camera, _ => Tell("Crate picked up"), null, _ => Ended("Crate"))
            .SetPositionLimit(Margin, Margin, TopAndBottom, TopAndBottom, ScreenAdapterType.Adapter16x9);
        Tell("Drag the ball or the crate");
    }

    private void Ended(string what) => Tell($"{what} let go ({++_ends})");
}
