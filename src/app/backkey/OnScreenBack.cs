using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>
/// Marks the button it sits on as the screen's way back, so that the back key does what a tap on it does. While the button
/// shows it is a back-key handler; of several that show, the one that came last (a dialog's over its screen's) is pressed.
/// A locked button takes the key and does nothing, as a tap on it does, so that the key never leads further back than the
/// screen allows; a button that is gone leaves the key to the handlers before it and the default.
/// </summary>
public sealed class OnScreenBack : SceneBehaviour
{
    private Func<bool>? _press;

    protected override void OnEnabled()
    {
        _press ??= Press;
        EscapeHandler.RegisterHandler(_press);
    }

    protected override void OnDisabled()
    {
        if (_press is not null)
            EscapeHandler.UnRegisterHandler(_press);
    }

    private bool Press()
    {
        if (Node.GetComponent<Button>() is not { } button)
            return false;

        if (button.IsUsable)
            button.Click();

        return true;
    }
}
