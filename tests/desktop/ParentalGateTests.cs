/*
 * Sends real mouse and key input to the parental gate and records how each showing ends. Show
 * opens a gate under a name, Product works out the answer from the question on screen, and Press
 * clicks the buttons. The outcomes gather in one list, whose order is part of what is checked.
 */
using Lumwick.Orvu.Product;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Orvu.Desktop.Tests;

/// <summary>The gate over the home screen, in a real window.</summary>
public sealed class ParentalGateTests : IDisposable
{
    private const string Gate = "[Host ParentalGate]";

    private readonly RealWindow _window = new(nameof(ParentalGateTests));
    private readonly DesktopApp _app;
    private readonly List<string> _outcomes = [];

    public ParentalGateTests() => _app = new DesktopApp(_window.Host);

    public void Dispose()
    {
        _app.Dispose();
        _window.Dispose();
    }

    [Fact]
    public void Real_clicks_pass_and_fail_the_gate_and_a_second_one_meanwhile_is_cancelled()
    {
        Show("first");
        // Opened while the first still waits, so its cancellation is recorded before the first one
        // passes.
        Show("second");
        Press($"{Product()}", "OK");
        _window.RunUntil(() => !ParentVerification.IsVerifyShown);

        Show("wrong");
        Press($"{Product() + 1}", "OK");
        _window.RunUntil(() => !ParentVerification.IsVerifyShown);

        Show("escaped");
        _window.Send("key Escape");
        _window.RunUntil(() => !ParentVerification.IsVerifyShown);

        Assert.Equal(["second cancelled", "first passed", "wrong cancelled", "escaped cancelled"], _outcomes);
        Assert.Null(SceneNode.Find("[Host toast]"));
        Assert.Equal("main", RunningSubApp.Id);
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>
    /// Takes the first and third words of the question: "7 x 8 = ?" would give 7 * 8 = 56.
    /// </summary>
    private static int Product() => DesktopApp.Find<Text>(Gate, "Question").Content.Split(' ') is [var left, _, var right, ..]
        ? int.Parse(left) * int.Parse(right)
        : throw new FormatException("The gate asks no question.");

    private void Show(string name)
    {
        ParentVerification.Show(
            ParentVerification.Type.ParentVerify, () => _outcomes.Add($"{name} passed"), () => _outcomes.Add($"{name} cancelled"));
        // A step lets the gate appear before its question is read.
        _window.Host.Step();
    }

    private void Press(string digits, string last)
    {
        // An answer of 56 becomes clicks on "5", "6" and then "OK".
        foreach (var caption in digits.Select(char.ToString).Append(last))
        {
            var centre = DesktopApp.Find<Button>(Gate, caption).Transform.position;
            // Positions count y from the bottom and the mouse command from the top, hence the
            // flip.
            _window.Send($"mousemove --window @ {(int)centre.x} {Screen.Height - (int)centre.y} click 1");
        }
    }
}
