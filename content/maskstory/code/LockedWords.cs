using Lumwick.Platform.UI;

namespace MaskStorySample;

/// <summary>
/// Gives a lesson button's caption other words while the button shows its lock, such as what opens it; once the lock is gone,
/// or while the button is not drawn, the caption keeps the words of its text. Words away from the button, such as a gate's,
/// follow the lock whether or not it is drawn. The release log keeps the words as they show.
/// </summary>
public sealed class LockedWords : SceneBehaviour
{
    public Image? lockUI;
    public string locked = "";

    /// <summary>Whether the words stand away from the lock's button, and so say what the lock means while it is not drawn.</summary>
    public bool apart;

    private Text? _text;
    private string _open = "";
    private bool? _showsLocked;
    private bool _told;

    protected override void OnStart()
    {
        _text = Node.GetComponent<Text>();
        _open = _text?.Content ?? "";
        Follow();
    }

    // After every other frame step, so that a lock shown or hidden in this frame has its words in the same picture.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (_text is null)
            return;

        var showsLocked = lockUI is { Node.ActiveSelf: true } && (apart || lockUI.Enabled);
        if (showsLocked != _showsLocked)
        {
            _showsLocked = showsLocked;
            _text.Content = showsLocked ? locked : _open;
            _told = false;
        }

        // Told once they are drawn, so that only the caption of the device's language is told.
        if (!_told && _text is { Enabled: true, Node.ActiveInHierarchy: true })
        {
            _told = true;
            StoryWords.Tell(_text.Content);
        }
    }
}
