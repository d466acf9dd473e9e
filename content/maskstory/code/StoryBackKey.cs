using App.Main;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// Gives the back key the meaning of a tap on the story's back button while that button shows, which leads home from every
/// clip and room. The button answers the finger going down and is no stock button, so it cannot be marked an
/// <see cref="OnScreenBack"/>; the gates' and the ending's, which are, come later and take the key first. While the button is
/// locked the key does nothing, as a tap does; while it is hidden the key goes on to the default way out.
/// </summary>
public sealed class StoryBackKey : SceneBehaviour
{
    // Bound to this instance, so that the handler of one copy of the key is never equal to another's: the key's handlers are
    // told apart by equality, and the copy that goes would otherwise take the one that stays away with it.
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
        if (!MaskUIStoryManager.HasIns || MaskUIStoryManager.Ins is not { BackButton.ActiveInHierarchy: true } ui)
            return false;

        if (!ui.DisableAllButtonClick)
            ui.ExitGame();

        return true;
    }
}
