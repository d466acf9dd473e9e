using Lumwick.Platform.UI;

namespace MaskStorySample;

/// <summary>
/// Gives a lesson button's caption other words while the button shows its lock, such as what opens it; once the lock is gone,
/// or while the button is not drawn, the caption keeps the words of its text.
/// </summary>
public sealed class LockedWords : SceneBehaviour
{
    public Image? lockUI;
    public string locked = "";

    private Text? _text;
    private string _open = "";
    private bool? _showsLocked;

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
        var showsLocked = lockUI is { Enabled: true, Node.ActiveSelf: true };
        if (_text is null || showsLocked == _showsLocked)
            return;

        _showsLocked = showsLocked;
        _text.Content = showsLocked ? locked : _open;
    }
}
