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
        var pad = new Swipes(Rooms.Find("pad"), Tell);
        var wheel = Rooms.Find("wheel").AddComponent<Wheel>();
        wheel.Turned = turned => Tell(Words.Turn(turned));

        // While the wheel or the pad is held, the finger's path is a turn or a swipe, not a stroke.
        EightDirectionEvent.Ins.OnUpdate(direction =>
        {
            if (!wheel.IsHeld && !pad.IsHeld)
                Tell(Words.Say($"A stroke {Words.Name(direction)}", $"划了一下：{Words.Name(direction)}"));
        });
        Rooms.Find("spinner").OnRotate360(6, Rotate360.RotateDirection.Null);
        Tell(Invitation);
    }

    private static string Invitation => Words.Say("Swipe the pad, turn the wheel, spin the crate", "滑一滑垫子，转一转轮子，转动箱子");

    /// <summary>
    /// The pad's words, for the finger that holds the pad: the way it goes while it swipes and, once it lifts, a cheer when the
    /// swipe went far enough, that it was only a little swipe when it did not, and what the pad is for after a tap.
    /// </summary>
    private sealed class Swipes
    {
        private readonly SlideEvent _slide;
        private readonly Action<string> _tell;
        private SlideEvent.Direction? _way;
        private SlideEvent.Direction? _swiped;

        public Swipes(SceneNode pad, Action<string> tell)
        {
            _tell = tell;
            _slide = pad.OnSlide(SlideEvent.Direction.Null, down: Pressed, complete: Completed)
                .OnUpdate((direction, _) => Moved(direction))
                .OnUp(Lifted);
        }

        public bool IsHeld => _slide.IsHeld;

        private void Pressed() => (_way, _swiped) = (null, null);

        private void Moved(SlideEvent.Direction direction)
        {
            _way = direction;
            _tell(Words.Say($"Swiping {Words.Name(direction)}", $"正在滑：{Words.Name(direction)}"));
        }

        private void Completed() => _swiped ??= _way;

        private void Lifted() => _tell((_swiped, _way) switch
        {
            ({ } swiped, _) => Words.Say($"Swish! What a swipe {Words.Name(swiped)}", $"唰！{Words.Name(swiped)}滑得真好"),
            (null, { } way) => Words.Say($"Just a little swipe {Words.Name(way)}. Try a longer one!", $"{Words.Name(way)}滑了一点点，再滑远一点吧"),
            _ => Invitation,
        });
    }
}
