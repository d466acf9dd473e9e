using System.Runtime.InteropServices;

namespace Lumwick.Platform.UI;

internal enum DrawPurpose
{
    Paint,

    /// <summary>Raises the stencil by one within the shape of a mask.</summary>
    EnterMask,

    /// <summary>Lowers it again.</summary>
    LeaveMask,
}

/// <summary>
/// What neighbouring graphics must share to be drawn at once. Only pixels whose stencil is the mask depth are touched.
/// </summary>
internal readonly record struct DrawState(Material? Material, Texture? Texture, DrawPurpose Purpose, int MaskDepth);

internal readonly record struct CanvasItem(Graphic Graphic, int MeshVersion, Matrix4x4 ToCanvas, Color Tint, DrawState State);

/// <summary>
/// Lists what a canvas shows, in drawing order. The list is taken anew each frame and compared with the last, so that no change
/// needs to be reported and none can be missed.
/// </summary>
internal sealed class CanvasContent
{
    private List<CanvasItem> _items = [];
    private List<CanvasItem> _previous = [];
    private float _pixelsPerUnit;

    public ReadOnlySpan<CanvasItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Returns whether anything differs from the last time.</summary>
    public bool Refresh(Canvas canvas)
    {
        (_items, _previous) = (_previous, _items);
        _items.Clear();
        _pixelsPerUnit = canvas.ScaleFactor;
        Visit(canvas.Transform, Matrix4x4.Identity, alpha: 1, maskDepth: 0);
        return !Items.SequenceEqual(CollectionsMarshal.AsSpan(_previous));
    }

    private void Visit(Transform transform, in Matrix4x4 toCanvas, float alpha, int maskDepth)
    {
        if (transform.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha *= group.Alpha;

        if (alpha <= 0 || transform.GetComponent<Canvas>() is { Enabled: false })
            return;

        var shape = transform.GetComponent<Graphic>() is { Enabled: true } graphic
            ? Add(graphic, toCanvas, alpha, maskDepth)
            : null;
        if (shape is not null)
            _items.Add(shape.Value);

        foreach (var child in transform.Children)
        {
            if (!child.Node.ActiveSelf)
                continue;

            var local = Matrix4x4.TRS(child.localPosition, child.localRotation, child.localScale);
            Visit(child, toCanvas * local, alpha, shape is null ? maskDepth : maskDepth + 1);
        }

        if (shape is { } entered)
        {
            _items.Add(
                entered with { State = entered.State with { Purpose = DrawPurpose.LeaveMask, MaskDepth = maskDepth + 1 } });
        }
    }

    /// <summary>Lists a graphic. If it is the shape of a mask, returns the item that enters the mask.</summary>
    private CanvasItem? Add(Graphic graphic, in Matrix4x4 toCanvas, float alpha, int maskDepth)
    {
        graphic.RefreshMesh(_pixelsPerUnit);
        var texture = graphic.MainTexture.IfAlive();
        var tint = graphic.Tint.WithAlpha(graphic.Tint.a * alpha);
        var paint = new DrawState(graphic.Material.IfAlive(), texture, DrawPurpose.Paint, graphic.Maskable ? maskDepth : 0);
        var item = new CanvasItem(graphic, graphic.MeshVersion, toCanvas, tint, paint);
        var mask = graphic.GetComponent<Mask>() is { Enabled: true } found ? found : null;
        if (mask is not { ShowGraphic: false } && graphic.Mesh.Indices.Count > 0)
            _items.Add(item);

        return mask is null ? null : item with { State = new DrawState(null, texture, DrawPurpose.EnterMask, maskDepth) };
    }
}
