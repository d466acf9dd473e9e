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
        Rooms.Find("ball").OnDrag3D(camera, _ => Tell(Words.Say("Ball picked up", "拿起了球")), null, _ => Ended(Words.Say("Ball", "球")))
            .SetLimitShaft(LimitShaft.Y);
        Rooms.Find("crate").OnDrag3D(camera, _ => Tell(Words.Say("Crate picked up", "拿起了箱子")), null, _ => Ended(Words.Say("Crate", "箱子")))
            .SetPositionLimit(Margin, Margin, TopAndBottom, TopAndBottom, ScreenAdapterType.Adapter16x9);
        Tell(Words.Say("Drag the ball or the crate", "拖一拖球或箱子"));
    }

    private void Ended(string what)
    {
        var ends = ++_ends;
        Tell(Words.Say($"{what} let go ({ends})", $"放下了{what}（{ends}）"));
    }
}
