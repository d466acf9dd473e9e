using CobaltMarten;

namespace Kitchen;

/// <summary>
/// A thought that pops up when an entity calls for it by its name, with an <c>EmitRadioActionConf</c> on its channel: the
/// blender's wish for another fruit, or for the cup on its saucer. Without <see cref="until"/> it shows for a moment; with it,
/// it stays until that name is called.
/// </summary>
public sealed class Wish : SceneBehaviour
{
    private const float PopSeconds = 0.3f;
    private const float ShowSeconds = 1.4f;

    public string channel = "";
    public string wish = "";
    public string until = "";

    protected override void OnStart()
    {
        Transform.localScale = Vector3.Zero;
        new LowLevelRadioReceiver<string>().SetUp(channel, Node.GetDestroyable(), called =>
        {
            if (called == wish)
                Show();
            else if (until.Length > 0 && called == until)
            {
                Tweens.Kill(Transform);
                Hide(delay: 0);
            }
        });
    }

    protected override void OnDestroyed() => Tweens.Kill(Transform);

    private void Show()
    {
        Tweens.Kill(Transform);
        var pop = Transform.TweenScale(Vector3.One, PopSeconds).WithEase(TweenEase.OutBack);
        if (until.Length == 0)
            pop.OnComplete(() => Hide(ShowSeconds));
    }

    private void Hide(float delay) => Transform.TweenScale(Vector3.Zero, PopSeconds).WithDelay(delay).WithEase(TweenEase.InQuad);
}
