namespace Playroom;

/// <summary>A hand that shows a room's first move until the child makes it.</summary>
public sealed class Hint
{
    private const float BreathScale = 1.15f;
    private const float BreathSeconds = 0.5f;

    private readonly Transform _hand;

    private Hint(Transform hand) => _hand = hand;

    /// <summary>The registered hand, breathing by what to tap.</summary>
    public static Hint Breathing(string id)
    {
        var hand = Rooms.Find(id).Transform;
        hand.TweenScale(new Vector3(BreathScale, BreathScale, 1), BreathSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
        return new(hand);
    }

    /// <summary>The registered hand, sliding by the distance and back, as a finger drags.</summary>
    public static Hint Sliding(string id, Vector3 reach, float seconds)
    {
        var hand = Rooms.Find(id).Transform;
        hand.TweenLocalPosition(hand.localPosition + reach, seconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
        return new(hand);
    }

    /// <summary>The move is made: the hand goes.</summary>
    public void Dismiss()
    {
        Tweens.Kill(_hand);
        _hand.Node.SetActive(false);
    }

    /// <summary>Stops the hand's tween as its room goes.</summary>
    public void Stop() => Tweens.Kill(_hand);
}
