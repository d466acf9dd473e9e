using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>Swipes on the pad and strokes anywhere are named; the wheel turns clockwise and coasts; the crate spins.</summary>
[SceneEntrance("strokes")]
public sealed class StrokesRoom : Room
{
    protected override void Furnish()
    {
        Rooms.Find("pad").OnSlide(SlideEvent.Direction.Null).OnUpdate((direction, _) => Tell($"Swiping {direction}"))
            .OnComplete(() => Tell("Swiped"));
        EightDirectionEvent.Ins.OnUpdate(direction => Tell($"Stroke {direction}"));
        Rooms.Find("wheel").OnTurn(Camera.Main, update: step => Tell($"Turned {step:0.0}°")).SetContinue();
        Rooms.Find("spinner").OnRotate360(6, Rotate360.RotateDirection.Null);
        Tell("Swipe the pad, turn the wheel, spin the crate");
    }
}
