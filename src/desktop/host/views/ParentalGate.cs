/*
 * Asks for the product of two numbers drawn anew for each gate. The digit and erase keys both go
 * through Show, which keeps the typed text and the question in step. Confirm, cancel and the back
 * key all end in Answer, which closes the card and sends the app "1" or "0".
 */
using static Orvu.Desktop.HostStyle;

namespace Orvu.Desktop;

/// <summary>
/// A multiplication that a small child cannot do. The result is typed, not chosen, and there is one try, so tapping around
/// does not get through.
/// </summary>
internal sealed class ParentalGate : HostDialog
{
    private const string AnswerMessage = "VERIFY_CALLBACK";
    /// <summary>
    /// Enough for each product: they run from 12 × 6 = 72 to 19 × 9 = 171, as the upper bounds of
    /// Next are exclusive.
    /// </summary>
    private const int MostDigits = 3;
    private const float QuestionSize = 64;
    private const int KeysInRow = 5;
    private const float KeyPitch = 108;

    private static readonly Rect FirstKey = At(-2 * KeyPitch, 0, 96, 96);

    private readonly int _left = Random.Shared.Next(12, 20);
    private readonly int _right = Random.Shared.Next(6, 10);
    private Text? _question;
    private string _typed = "";

    public static ParentalGate Open(HostTexts texts)
    {
        var (gate, card) = Create<ParentalGate>(new Vector2(620, 600));
        card.AddLabel("Title", At(0, 232, 560, 60), texts.GateTitle, TitleSize);
        gate._question = card.AddLabel("Question", At(0, 128, 560, 100), "", QuestionSize);
        foreach (var (index, digit) in "1234567890".Index())
        {
            // Five keys to a row, the second row below the first: "8" has index 7, so column 2 and
            // row 1, and its centre is at (0, -108).
            var offset = new Vector2(index % KeysInRow, -(index / KeysInRow)) * KeyPitch;
            card.AddButton($"{digit}", new Rect(FirstKey.position + offset, FirstKey.size), Sand, () => gate.Type(digit));
        }

        card.AddButton(texts.Cancel, At(-162, -222, 204, 84), Sand, gate.Dismiss);
        card.AddButton("←", At(0, -222, 96, 84), Sand, gate.Erase);
        card.AddButton(texts.Confirm, At(162, -222, 204, 84), Leaf, gate.Confirm);
        gate.Show("");
        return gate;
    }

    public override void Dismiss() => Answer(passed: false);

    private void Type(char digit) => Show(_typed.Length < MostDigits ? _typed + digit : _typed);

    private void Erase() => Show(_typed.Length > 0 ? _typed[..^1] : _typed);

    /// <summary>
    /// Compared as text, so an empty answer or "072" for 72 fails.
    /// </summary>
    private void Confirm() => Answer(_typed == $"{_left * _right}");

    private void Show(string typed)
    {
        _typed = typed;
        _question!.Content = $"{_left} × {_right} = {(typed.Length > 0 ? typed : "?")}";
    }

    private void Answer(bool passed)
    {
        // Closing comes first, so IsOpen is already false when the message goes out.
        Close();
        HostMessages.Send(AnswerMessage, passed ? "1" : "0");
    }
}
