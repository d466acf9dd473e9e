namespace Lumwick.Platform.UI;

/// <summary>Measures rectangles and runs their layout controllers.</summary>
public static class Layouts
{
    /// <summary>What a node asks for: the largest that any of its elements does, unless a layout element overrides it.</summary>
    public static LayoutSize Measure(RectTransform rect, Axis axis)
    {
        var size = new LayoutSize(0, 0);
        using var elements = ActiveComponents<ILayoutElement>.Of(rect.Node);
        foreach (var element in elements)
        {
            var (min, preferred, flexible) = element.Measure(axis);
            size =
                new LayoutSize(Math.Max(size.Min, min), Math.Max(size.Preferred, preferred), Math.Max(size.Flexible, flexible));
        }

        if (rect.GetComponent<LayoutElement>() is { Enabled: true } overrides)
            size = overrides.Override(size, axis);

        return size with { Preferred = Math.Max(size.Min, size.Preferred) };
    }

    /// <summary>Has the layouts that depend on this node arranged again before the next drawing.</summary>
    public static void MarkDirty(Transform transform)
    {
        MarkControllers(transform.Node);
        MarkControllers(transform.Parent?.Node);
    }

    /// <summary>Arranges a subtree now, for code that needs the result within the frame.</summary>
    public static void Rebuild(Transform root)
    {
        using var lease = ListPool<LayoutController>.Rent(out var controllers);
        CollectControllers(root, controllers);
        foreach (var axis in (ReadOnlySpan<Axis>)[Axis.Horizontal, Axis.Vertical])
        {
            foreach (var controller in controllers)
                Guarded.Call(controller, axis, static (self, along) => self.Arrange(along));
        }

        foreach (var controller in controllers)
            controller.NoteArranged();
    }

    internal static void RebuildChanged()
    {
        for (var i = 0; i < LayoutController.Active.Count; i++)
        {
            if (LayoutController.Active[i] is { NeedsArranging: true } controller)
                Rebuild(OutermostLayout(controller.Transform));
        }
    }

    private static Transform OutermostLayout(Transform transform) =>
        transform.Parent?.GetComponent<LayoutGroup>() is { Enabled: true } ? OutermostLayout(transform.Parent) : transform;

    private static void MarkControllers(SceneNode? node)
    {
        using var controllers = ActiveComponents<LayoutController>.Of(node);
        foreach (var controller in controllers)
            controller.IsDirty = true;
    }

    // Parents before children, and on one node what sizes the node before what places its children.
    private static void CollectControllers(Transform transform, List<LayoutController> found)
    {
        var firstOfNode = found.Count;
        using (var controllers = ActiveComponents<LayoutController>.Of(transform.Node))
        {
            foreach (var controller in controllers)
                found.Insert(controller is LayoutGroup ? found.Count : firstOfNode, controller);
        }

        foreach (var child in transform.Children)
        {
            if (child.Node.ActiveSelf)
                CollectControllers(child, found);
        }
    }
}
