using App.Main;
using Lumwick.Platform.UI;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// While its button shows, the back key does what a tap on the button does: a screen with a way back of its own takes the key
/// from what lies below it, and gives it back when it goes.
/// </summary>
public sealed class BackKey : SceneBehaviour
{
    private Func<bool>? _press;

    protected override void OnEnabled() => EscapeHandler.RegisterHandler(_press ??= Press);

    protected override void OnDisabled()
    {
        if (_press is not null)
            EscapeHandler.UnRegisterHandler(_press);
    }

    private bool Press()
    {
        if (GetComponent<Button>() is not { } button)
            return false;

        button.Click();
        return true;
    }
}
