using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>
/// Swipes on the pad and strokes elsewhere are named; the wheel follows the finger round either way, stops where it is let go,
/// and tells how far and which way it went; the crate spins.
/// </summary>
[SceneEntrance("strokes")]
public sealed class StrokesRoom : Room
{
    protected override void Furnish()
    {
        Rooms.Find("pad").OnSlide(SlideEvent.Direction.Null).OnUpdate((direction, _) => Tell(Words.Say($"Swiping {Words.Name(direction)}", $"正在滑：{Words.Name(direction)}")))
            .OnComplete(() => Tell(Words.Say("Swish! What a swipe", "唰！滑得真好")));
        var wheel = Rooms.Find("wheel").AddComponent<Wheel>();
        wheel.Turned = turned => Tell(Words.Turn(turned));

        // While the wheel is held, the finger's path is a turn, not a stroke.
        EightDirectionEvent.Ins.OnUpdate(direction =>
        {
            if (!wheel.IsHeld)
                Tell(Words.Say($"A stroke {Words.Name(direction)}", $"划了一下：{Words.Name(direction)}"));
        });
        Rooms.Find("spinner").OnRotate360(6, Rotate360.RotateDirection.Null);
        Tell(Words.Say("Swipe the pad, turn the wheel, spin the crate", "滑一滑垫子，转一转轮子，转动箱子"));
    }
}
