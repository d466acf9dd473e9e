/*
 * Pulls a ball on a rope with real mouse input and checks the rope's reported points against the
 * scene and the captured picture. The test is one continuous session of hanging, pulling, holding
 * and letting go, so each stage starts from the state the one before it left. Farthest then
 * measures the swing over two stretches of time, and comparing them shows that it dies down.
 */
using Lumwick.Platform;
using Orvu.Desktop.Tests;
using Tarnel.Ropes;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_rope_hangs_from_its_hook_follows_the_ball_that_a_finger_pulls_and_swings_when_let_go()
    {
        Reopen(960, 540);
        Enter("scenes/rope.scene.json");
        var ball = SceneNode.Find("Ball")!;
        var rope = Scenes.FindComponents<VerletRope>().Single();
        var hook = SceneNode.Find("Hook")!.Transform.position;
        Assert.Equal(hook, rope.GetPositionByIndex(0), Close);
        // The gaps are one fewer than the points: 11 points would span 10 lengths. At rest the
        // ball must hang that far straight under the hook.
        var reach = (rope.segmentLength - 1) * rope.ropeSegLen;
        Assert.Equal(hook.y - reach, ball.Transform.position.y, 0.05f);
        Assert.Equal(hook.x, ball.Transform.position.x, 0.01f);

        // Held, the ball goes where the finger takes it, and the rope's end goes with it.
        var camera = Camera.Main!;
        var at = camera.WorldToScreenPoint(ball.Transform.position);
        MouseTo(X(at), Y(at));
        Press();
        Assert.Equal("Pull it anywhere, then let go", Status);
        var aside = camera.WorldToScreenPoint(hook + new Vector3(-2.5f, -2.5f, 0));
        // Multiplying before the whole-number division makes the last step land exactly on the
        // target: over 100 pixels, step 1 moves 16 and step 6 the full 100.
        for (var step = 1; step <= 6; step++)
            MouseTo(X(at) + (X(aside) - X(at)) * step / 6, Y(at) + (Y(aside) - Y(at)) * step / 6);
        Frames(20);
        var held = ball.Transform.position;
        Assert.Equal(hook.x - 2.5f, held.x, 0.1f);
        Assert.Equal(held.x, rope.GetPositionByIndex(rope.segmentLength - 1).x, 0.05f);
        var picture = RealWindow.Capture("rope");
        Assert.True(Near(picture, held, pixel => pixel.r > 0.9f && pixel.g < 0.5f), "the ball is drawn where it is held");
        var middle = rope.GetPosition(0.5f);
        Assert.True(Near(picture, middle, pixel => pixel.r > 0.7f && pixel.g is > 0.4f and < 0.8f && pixel.b < 0.4f), "the rope is drawn");

        Release();
        Assert.Equal("Wheee! It swings", Status);
        // Let go about 2.5 units left of the hook, the ball gets to its right only by swinging
        // through.
        _window.RunUntil(() => ball.Transform.position.x > hook.x);
        Assert.True(Near(RealWindow.Capture("rope-swinging"), ball.Transform.position, pixel => pixel.r > 0.9f && pixel.g < 0.5f));

        // The air slows it: a few swings later the ball reaches less than half as far from the middle as in its first.
        var first = Farthest(ball, hook, seconds: 4);
        Seconds(12);
        var later = Farthest(ball, hook, seconds: 4);
        Assert.True(later < first / 2, $"{later} from the middle after a while, {first} at first");
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>The farthest the ball swings from under the hook over some seconds.</summary>
    private float Farthest(SceneNode ball, Vector3 hook, float seconds)
    {
        var (farthest, until) = (0f, Time.UnscaledNow + seconds);
        // The condition also takes the samples, so the maximum grows while the window runs until
        // the time is up.
        _window.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, MathF.Abs(ball.Transform.position.x - hook.x));
            return Time.UnscaledNow >= until;
        });
        return farthest;
    }

    private static bool Close(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
}
