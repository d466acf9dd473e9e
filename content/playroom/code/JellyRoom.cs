using Lumwick.Platform.UI;
using Tarnel.Rendering.SoftBodies;

namespace Playroom;

/// <summary>A jelly to pull and poke: it stretches after the finger and wobbles back to its round shape when let go.</summary>
[SceneEntrance("jelly")]
public sealed class JellyRoom : Room
{
    protected override void Furnish()
    {
        var jelly = Rooms.Find<JellyPoke>("jelly");
        jelly.Poked += () => Tell(Words.Say("Boing! A poke", "啵！戳了一下"));
        jelly.Pulled += () => Tell(Words.Say("Stretch it... and let go", "拉长它……再放手"));
        jelly.Released += () => Tell(Words.Say("Wobble wobble! Pull it again, or poke it", "晃呀晃！再拉一拉，或者戳一戳"));
        Tell(Words.Say("Pull the jelly, or poke it", "拉一拉果冻，或者戳一戳"));
    }
}

/// <summary>
/// Hands the pointer to the soft body on its node: a press grabs it where the finger meets it, a move pulls it, and a press
/// that ends without moving pokes a dent into it.
/// </summary>
public sealed class JellyPoke : OneFinger
{
    private const float GrabRadius = 1.2f;
    // A strength of one over the simulation step would move the grabbed skin all the way to the finger in one step.
    private const float GrabStrength = 40;
    private const float PokeRadius = 0.7f;
    private const float PokeDepth = 0.45f;

    // A move shorter than this, in screen pixels, leaves a press a poke.
    private const float Stillness = 12;

    private GrabbableSoftBody _body = null!;
    private bool _pulled;

    public event Action? Poked;

    public event Action? Pulled;

    public event Action? Released;

    protected override void Pressed(PointerEventData finger)
    {
        _pulled = false;
        _body.Grab(Ray(finger.Position), GrabRadius, GrabStrength);
    }

    protected override void Moved(PointerEventData finger)
    {
        if (!_pulled && (finger.Position - finger.PressPosition).Magnitude >= Stillness)
        {
            _pulled = true;
            Pulled?.Invoke();
        }

        _body.Grab(Ray(finger.Position), GrabRadius, GrabStrength);
    }

    protected override void Lifted(PointerEventData finger)
    {
        _body.StopGrab();
        if (_pulled)
        {
            Released?.Invoke();
            return;
        }

        _body.Pressure(Ray(finger.Position), PokeRadius, PokeDepth);
        Poked?.Invoke();
    }

    protected override void Dropped(PointerEventData finger) => _body.StopGrab();

    protected override void OnCreated() => _body = GetComponent<GrabbableSoftBody>()!;

    private static Ray Ray(Vector2 screen) => Camera.Main!.ScreenPointToRay(new Vector3(screen.x, screen.y, 0));
}
