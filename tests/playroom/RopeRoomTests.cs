using Lumwick.Platform;
using Lumwick.Platform.UI;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

/// <summary>The rope room of the playroom, headless, on a clock that the test steps.</summary>
public sealed class RopeRoomTests : IDisposable
{
    private readonly HeadlessRoom _room = new("rope");

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// A ball pulled aside and hidden before the finger lifts is let go, which it is never told: shown again, it swings on the
    /// rope, whose end it no longer pins.
    /// </summary>
    [Fact]
    public void A_ball_hidden_while_held_is_let_go_and_swings_once_shown_again()
    {
        var engine = _room.Engine;
        var ball = TPKMObjectRegistry.GetByID("ball")!;
        var at = (Vector2)Camera.Main!.WorldToScreenPoint(ball.Transform.position);
        InputFeed.TouchDown(1, at);
        engine.Step();
        for (var step = 1; step <= 5; step++)
        {
            InputFeed.TouchMove(1, at + new Vector2(40 * step, 0));
            engine.Step();
        }

        var pulled = ball.Transform.position;
        ball.SetActive(false);
        InputFeed.TouchUp(1);
        engine.Step();
        ball.SetActive(true);
        engine.Step(30);
        Assert.True((ball.Transform.position - pulled).Magnitude > 0.2f, $"The ball stays at {ball.Transform.position}.");
    }
}
