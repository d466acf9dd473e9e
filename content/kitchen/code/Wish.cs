using CobaltMarten;

namespace Kitchen;

/// <summary>
/// A thought that pops up for a moment when an entity calls for it by its name, with an <c>EmitRadioActionConf</c> on its
/// channel: the blender's wish for another fruit.
/// </summary>
public sealed class Wish : SceneBehaviour
{
    private const float PopSeconds = 0.3f;
    private const float ShowSeconds = 1.4f;

    public string channel = "";
    public string wish = "";

    protected override void OnStart()
    {
        Transform.localScale = Vector3.Zero;
        new LowLevelRadioReceiver<string>().SetUp(channel, Node.GetDestroyable(), called =>
        {
            if (called == wish)
                Show();
        });
    }

    protected override void OnDestroyed() => Tweens.Kill(Transform);

    private void Show()
    {
        Tweens.Kill(Transform);
        Transform.TweenScale(Vector3.One, PopSeconds).WithEase(TweenEase.OutBack).OnComplete(() =>
            Transform.TweenScale(Vector3.Zero, PopSeconds).WithDelay(ShowSeconds).WithEase(TweenEase.InQuad));
    }
}
