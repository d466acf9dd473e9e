/*
 * Builds a card with two buttons: leaving asks the engine to quit and does not close the card
 * itself, while staying, like the back key, only closes it.
 */
using static Orvu.Desktop.HostStyle;

namespace Orvu.Desktop;

/// <summary>Asks whether to leave the app.</summary>
internal sealed class ExitDialog : HostDialog
{
    public static ExitDialog Open(HostTexts texts)
    {
        var (dialog, card) = Create<ExitDialog>(new Vector2(620, 290));
        card.AddLabel("Title", At(0, 60, 560, 70), texts.ExitTitle, TitleSize);
        card.AddButton(texts.Leave, At(-140, -60, 260, 84), Sand, Engine.RequestQuit);
        card.AddButton(texts.Stay, At(140, -60, 260, 84), Leaf, dialog.Dismiss);
        return dialog;
    }

    public override void Dismiss() => Close();
}
