/*
 * Answers the app's routes for toasts and dialogs, and shows the splash and the welcome mark when
 * the host calls for them. Each kind of view has a field with its current instance, which is
 * checked before another is shown or the old one removed. Toasts and the splash leave through
 * FadeAway; dialogs close themselves and stay in their field as closed.
 */
using static Orvu.Desktop.HostStyle;

namespace Orvu.Desktop;

/// <summary>All that the host draws over the app. There is one of each view at most, and one dialog at a time.</summary>
internal sealed class HostViews(HostTexts texts)
{
    private const string Logo = "Host/logo";
    private const float ToastSeconds = 2.5f;
    private const float ToastFontSize = 28;
    private const float ToastMaxWidth = 900;

    private static readonly Vector2 ToastPadding = new(64, 32);

    private Canvas? _splash;
    private Canvas? _welcomeMark;
    private Canvas? _toast;
    private HostDialog? _dialog;

    public void AddTo(RouteTable routes)
    {
        routes.Map("util/showToast", request => ShowToast(request["toastStr"]));
        routes.Map("game/showExitGameDialog", _ => ShowExitDialog());
        routes.Map("business/showVerify", _ => ShowParentalGate());
    }

    /// <summary>Whether the splash stands over everything; it is still, until it begins to fade.</summary>
    public bool ShowsSplash => _splash.IsAlive();

    public void ShowSplash()
    {
        _splash = CreateLayer("splash", HostLayer.Splash, takesInput: true);
        _splash.AddCover(Sky);
        _splash.AddPicture(Logo, At(0, 0, 600, 240));
    }

    public void HideSplash()
    {
        if (_splash.IsAlive())
            FadeAway.Begin(_splash);

        // Letting go here makes ShowsSplash false as the fade begins, so the player paces frames
        // again while the canvas fades and destroys itself.
        _splash = null;
    }

    public void ShowWelcomeMark()
    {
        HideWelcomeMark();
        _welcomeMark = CreateLayer("welcome mark", HostLayer.WelcomeMark, takesInput: false);
        // Anchored to the top left corner, the mark keeps its margin in any window: 108 - 180 / 2
        // = 18 from the left and 52 - 72 / 2 = 16 from the top.
        Anchor(_welcomeMark.AddPicture(Logo, At(108, -52, 180, 72)), new Vector2(0, 1));
    }

    public void HideWelcomeMark() => _welcomeMark.IfAlive()?.Node.DestroyNow();

    private static void Anchor(Graphic graphic, Vector2 anchor) =>
        graphic.RectTransform.AnchorMin = graphic.RectTransform.AnchorMax = anchor;

    private void ShowToast(string text)
    {
        _toast.IfAlive()?.Node.DestroyNow();
        _toast = CreateLayer("toast", HostLayer.Toast, takesInput: false);
        var bubble = _toast.AddPanel("Bubble", At(0, 90, 0, 0), Ink);
        var label = bubble.AddLabel("Text", At(0, 0, ToastMaxWidth, 0), text, ToastFontSize);
        label.Color = Paper;
        // The bubble starts without a size because the label must exist before it can be measured.
        // A text 300 wide gives a bubble of 364; a longer one stops at 900 + 64.
        bubble.RectTransform.SizeDelta = new Vector2(Math.Min(label.PreferredWidth, ToastMaxWidth), label.PreferredHeight)
            + ToastPadding;
        Anchor(bubble, new Vector2(0.5f, 0));
        FadeAway.Begin(_toast, ToastSeconds);
    }

    private void ShowExitDialog()
    {
        // An open parental gate also counts, so the exit question does not replace it.
        if (_dialog is not { IsOpen: true })
            _dialog = ExitDialog.Open(texts);
    }

    /// <summary>A gate that is already up stays: the app takes its answer for the latest request.</summary>
    private void ShowParentalGate()
    {
        if (_dialog is ParentalGate { IsOpen: true })
            return;

        // An open exit dialog is answered as staying and makes way for the gate.
        if (_dialog is { IsOpen: true })
            _dialog.Dismiss();

        _dialog = ParentalGate.Open(texts);
    }
}
