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
        Tell(Words.Say("Swipe the pad, turn the wheel, spin the crate", "滑一滑垫子，转一转轮子，转动箱子"));
    }

    /// <summary>
    /// The pad's words: the way the finger goes while it swipes, a cheer once the swipe has gone far enough, and, when the finger
    /// lifts before that, that it was only a little swipe.
    /// </summary>
    private sealed class Swipes
    {
        private readonly Action<string> _tell;
        private SlideEvent.Direction? _way;
        private bool _done;

        public Swipes(SceneNode pad, Action<string> tell)
        {
            _tell = tell;
            pad.OnSlide(SlideEvent.Direction.Null, down: Pressed, complete: Completed).OnUpdate((direction, _) => Moved(direction));
            pad.GetOrAddComponent<Lifted>().Lift += _ => LetGo();
        }

        public bool IsHeld { get; private set; }

        private void Pressed() => (IsHeld, _way, _done) = (true, null, false);

        private void Moved(SlideEvent.Direction direction)
        {
            _way = direction;
            if (!_done)
                _tell(Words.Say($"Swiping {Words.Name(direction)}", $"正在滑：{Words.Name(direction)}"));
        }

        private void Completed()
        {
            _done = true;
            if (_way is { } way)
                _tell(Words.Say($"Swish! What a swipe {Words.Name(way)}", $"唰！{Words.Name(way)}滑得真好"));
        }

        private void LetGo()
        {
            IsHeld = false;
            if (!_done && _way is { } way)
                _tell(Words.Say($"Just a little swipe {Words.Name(way)}. Try a longer one!", $"{Words.Name(way)}滑了一点点，再滑远一点吧"));
        }
    }
}
