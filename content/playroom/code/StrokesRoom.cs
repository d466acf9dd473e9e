using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>Swipes on the pad and strokes anywhere are named; the wheel turns clockwise and coasts; the crate spins.</summary>
[SceneEntrance("strokes")]
public sealed class StrokesRoom : Room
{
    protected override void Furnish()
    {
        Rooms.Find("pad").OnSlide(SlideEvent.Direction.Null).OnUpdate((direction, _) => Tell(Words.Say($"Swiping {Words.Name(direction)}", $"正在滑：{Words.Name(direction)}")))
            .OnComplete(() => Tell(Words.Say("Swiped", "滑完了")));
        EightDirectionEvent.Ins.OnUpdate(direction => Tell(Words.Say($"Stroke {Words.Name(direction)}", $"划向{Words.Name(direction)}")));
        Rooms.Find("wheel").OnTurn(Camera.Main, update: step => Tell(Words.Say($"Turned {step:0.0}°", $"转了 {step:0.0}°"))).SetContinue();
        Rooms.Find("spinner").OnRotate360(6, Rotate360.RotateDirection.Null);
        Tell(Words.Say("Swipe the pad, turn the wheel, spin the crate", "滑一滑垫子，转一转轮子，转动箱子"));
    }
}
