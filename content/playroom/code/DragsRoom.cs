using App.Main;
using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>
/// The ball moves only sideways and in depth; the crate goes anywhere but near the screen's edges, and let go above the floor
/// it falls back down onto it.
/// </summary>
[SceneEntrance("drags")]
public sealed class DragsRoom : Room
{
    public const int Margin = 100;
    public const int TopAndBottom = 50;

    // The hand slides from the ball towards the middle and back, as a finger would drag it.
    private const float HintReach = 1.6f;
    private const float HintSeconds = 1.1f;

    // A fall takes the time that one from that height under this gravity, in units a second squared, would take; the bounces
    // at its end add to it.
    private const float Gravity = 9.8f;
    private const float BounceShare = 1.6f;

    private Hint _hint = null!;
    private Transform _crate = null!;
    private float _floor;

    protected override void Furnish()
    {
        var camera = Camera.Main;
        _hint = Hint.Sliding("drag hint", new Vector3(HintReach, 0, 0), HintSeconds);
        Rooms.Find("ball").OnDrag3D(camera, _ => PickedUp(Words.Say("You picked up the ball", "拿起了球")), null,
                _ => Tell(Words.Say("The ball rolls along the floor", "球在地上滚")))
            .SetLimitShaft(LimitShaft.Y);
        _crate = Rooms.Find("crate").Transform;
        _floor = _crate.position.y;
        Rooms.Find("crate").OnDrag3D(camera, _ => PickCrate(), null, _ => DropCrate())
            .SetPositionLimit(Margin, Margin, TopAndBottom, TopAndBottom, ScreenAdapterType.Adapter16x9);
        Tell(Words.Say("Drag the ball or the crate", "拖一拖球或箱子"));
    }

    protected override void OnPrepareDispose()
    {
        _hint.Stop();
        Tweens.Kill(_crate);
    }

    private void PickedUp(string what)
    {
        _hint.Dismiss();
        Tell(what);
    }

    private void PickCrate()
    {
        // One that is still falling is caught.
        Tweens.Kill(_crate);
        PickedUp(Words.Say("You picked up the crate", "拿起了箱子"));
    }

    /// <summary>Let go above the floor, the crate falls onto it and bounces; lower down it stands where it is, nearer.</summary>
    private void DropCrate()
    {
        var at = _crate.position;
        var height = at.y - _floor;
        if (height <= 0)
        {
            Tell(Words.Say("You put the crate down", "把箱子放下了"));
            return;
        }

        var seconds = MathF.Sqrt(2 * height / Gravity) * BounceShare;
        _crate.TweenPosition(new Vector3(at.x, _floor, at.z), seconds).WithEase(TweenEase.OutBounce);
        Tell(Words.Say("Bump! The crate falls down", "咚！箱子掉下来了"));
    }
}
