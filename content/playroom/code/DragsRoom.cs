using App.Main;
using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The ball moves only sideways and in depth; the crate goes anywhere but near the screen's edges.</summary>
[SceneEntrance("drags")]
public sealed class DragsRoom : Room
{
    public const int Margin = 100;
    public const int TopAndBottom = 50;

    // The hand slides from the ball towards the middle and back, as a finger would drag it.
    private const float HintReach = 1.6f;
    private const float HintSeconds = 1.1f;

    private int _ends;
    private Hint _hint = null!;

    protected override void Furnish()
    {
        var camera = Camera.Main;
        _hint = Hint.Sliding("drag hint", new Vector3(HintReach, 0, 0), HintSeconds);
        Rooms.Find("ball").OnDrag3D(camera, _ => PickedUp(Words.Say("Ball picked up", "拿起了球")), null, _ => Ended(Words.Say("Ball", "球")))
            .SetLimitShaft(LimitShaft.Y);
        Rooms.Find("crate").OnDrag3D(camera, _ => PickedUp(Words.Say("Crate picked up", "拿起了箱子")), null, _ => Ended(Words.Say("Crate", "箱子")))
            .SetPositionLimit(Margin, Margin, TopAndBottom, TopAndBottom, ScreenAdapterType.Adapter16x9);
        Tell(Words.Say("Drag the ball or the crate", "拖一拖球或箱子"));
    }

    protected override void OnPrepareDispose() => _hint.Stop();

    private void PickedUp(string what)
    {
        _hint.Dismiss();
        Tell(what);
    }

    private void Ended(string what)
    {
        var ends = ++_ends;
        Tell(Words.Say($"{what} let go ({ends})", $"放下了{what}（{ends}）"));
    }
}
