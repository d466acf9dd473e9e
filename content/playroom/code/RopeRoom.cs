using Lumwick.Platform.UI;
using Tarnel.Ropes;

namespace Playroom;

/// <summary>A rope hangs from a hook with a ball at its end; the ball is pulled about, and let go it swings on the rope.</summary>
[SceneEntrance("rope")]
public sealed class RopeRoom : Room
{
    protected override void Furnish()
    {
        var ball = Rooms.Find<RopeBall>("ball");
        ball.Held += () => Tell(Words.Say("Pull it anywhere, then let go", "拉到哪儿都行，然后放手"));
        ball.Released += swings => Tell(Words.Say(swings == 1 ? "Wheee! It swings" : $"Wheee! Swing number {swings}", $"荡起来啦！第 {swings} 次"));
        Tell(Words.Say("Pull the ball on the rope, then let it go", "拉一拉绳子上的球，再放手"));
    }
}

/// <summary>
/// The ball at the end of a rope: it rides on the rope's last point, and while a finger holds it the rope's end is pinned to it.
/// </summary>
public sealed class RopeBall : OneFinger
{
    // The share of its speed that the ball loses in a second to the air, so that a swing dies down in half a minute or so.
    private const float Damping = 0.1f;

    public VerletRope? rope;
    public Transform? hook;

    private VerletRope _rope = null!;
    private Transform _hook = null!;
    private VerletRopeAttach? _held;
    private int _swings;
    private Vector3 _gravity;
    private Vector3 _lastEnd;

    /// <summary>Told when a finger takes the ball.</summary>
    public event Action? Held;

    /// <summary>Told the number of swings so far when the ball is let go.</summary>
    public event Action<int>? Released;

    /// <summary>The length of the rope when it is straight.</summary>
    private float Reach => (_rope.segmentLength - 1) * _rope.ropeSegLen;

    protected override void Pressed(PointerEventData finger)
    {
        _held = new VerletRopeAttach { controlPoint = Transform, attachMode = VerletRopeAttach.AttachMode.AttachEnd };
        _rope.AddAttachPoint(_held);
        Follow(finger.Position);
        Held?.Invoke();
    }

    protected override void Moved(PointerEventData finger) => Follow(finger.Position);

    protected override void Lifted(PointerEventData finger)
    {
        Dropped(finger);
        Released?.Invoke(++_swings);
    }

    protected override void Dropped(PointerEventData finger)
    {
        _rope.RemoveAttachPoint(_held!);
        _held = null;
    }

    // After the rope has made its points, which this hangs straight down from the hook.
    protected override void OnStart()
    {
        (_rope, _hook) = (rope!, hook!);
        _rope.AddAttachPoint(new VerletRopeAttach { controlPoint = _hook, attachMode = VerletRopeAttach.AttachMode.AttachStart });
        var step = new Vector3(0, -_rope.ropeSegLen, 0);
        var points = new Vector3[_rope.segmentLength];
        for (var i = 0; i < points.Length; i++)
            points[i] = _hook.position + step * i;

        _rope.CreateRope(points);
        (_gravity, _lastEnd) = (_rope.worldForces, points[^1]);
    }

    // The rope's points carry their speed from step to step and nothing slows them, so the air's drag on the ball is given to
    // the rope as a pull against the ball's way, which the whole rope shares.
    protected override void OnFixedStep()
    {
        var end = _rope.GetPositionByIndex(_rope.segmentLength - 1);
        var velocity = (end - _lastEnd) / Time.FixedDelta;
        _lastEnd = end;
        _rope.worldForces = IsHeld ? _gravity : _gravity - velocity * Damping;
    }

    // After the rope has moved in the frame's fixed steps.
    protected override void OnLateFrame()
    {
        if (!IsHeld)
        {
            var end = _rope.GetPositionByIndex(_rope.segmentLength - 1);
            Transform.position = new Vector3(end.x, end.y, 0);
        }
    }

    /// <summary>Moves the ball under the finger, but no further from the hook than the rope reaches.</summary>
    private void Follow(Vector2 screen)
    {
        var camera = Camera.Main!;
        var point = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, -camera.Transform.position.z));
        var offset = new Vector3(point.x, point.y, 0) - _hook.position;
        if (offset.Magnitude > Reach)
            offset = offset.Normalized * Reach;

        var at = _hook.position + offset;
        Transform.position = new Vector3(at.x, at.y, 0);
    }
}
