using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>Swipes on the pad and strokes anywhere are named; the wheel turns clockwise and coasts; the crate spins.</summary>
[SceneEntrance("strokes")]
public sealed class StrokesRoom : Room
{
    // The degrees that the wheel has turned since it was last taken, clockwise, coasting included.
    private float _turned;

    protected override void Furnish()
    {
        Rooms.Find("pad").OnSlide(SlideEvent.Direction.Null).OnUpdate((direction, _) => Tell(Words.Say($"Swiping {Words.Name(direction)}", $"正在滑：{Words.Name(direction)}")))
            .OnComplete(() => Tell(Words.Say("Swish! What a swipe", "唰！滑得真好")));
        EightDirectionEvent.Ins.OnUpdate(direction => Tell(Words.Say($"A stroke {Words.Name(direction)}", $"划了一下：{Words.Name(direction)}")));

        // A step clockwise is a negative angle on the screen.
        Rooms.Find("wheel").OnTurn(Camera.Main, down: () => _turned = 0, update: step => Tell(Words.Turn(_turned -= step))).SetContinue();
        Rooms.Find("spinner").OnRotate360(6, Rotate360.RotateDirection.Null);
        Tell(Words.Say("Swipe the pad, turn the wheel, spin the crate", "滑一滑垫子，转一转轮子，转动箱子"));
    }
}
