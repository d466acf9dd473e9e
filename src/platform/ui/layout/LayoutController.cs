namespace Lumwick.Platform.UI;

/// <summary>
/// A component that sets rectangles by rule. It runs before drawing, and only after something it depends on has changed.
/// </summary>
public abstract class LayoutController : UIBehaviour
{
    private int _arrangedFor;

    internal static List<LayoutController> Active { get; } = [];

    internal bool IsDirty { get; set; }

    internal bool NeedsArranging => IsDirty || _arrangedFor != Fingerprint();

    /// <summary>Sets positions and sizes along one axis; the horizontal one comes first.</summary>
    protected internal abstract void Arrange(Axis axis);

    internal void NoteArranged() => (IsDirty, _arrangedFor) = (false, Fingerprint());

    protected override void OnEnabled()
    {
        Active.Add(this);
        OnSettingChanged();
    }

    protected override void OnDisabled()
    {
        Active.Remove(this);
        OnSettingChanged();
    }

    protected override void OnSettingChanged() => Layouts.MarkDirty(Transform);

    // Covers the changes that nothing reports: sizes, and which children are active in what order.
    private int Fingerprint()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Rect);
        foreach (var child in Transform.Children)
        {
            if (child is RectTransform rect && rect.Node.ActiveSelf)
                hash.Add((rect.InstanceId, rect.Rect));
        }

        return hash.ToHashCode();
    }
}
