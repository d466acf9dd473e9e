namespace Lumwick.Platform.UI;

/// <summary>
/// Puts a canvas among the renderers of its camera. It has a node of its own, so that copies of the canvas and searches for
/// renderers on its node never meet it.
/// </summary>
internal sealed class CanvasRenderer : Renderer
{
    private CanvasDrawing? _drawing;

    // All of a canvas is sorted as if it lay at its middle, which the camera always sees.
    public override Bounds Bounds => new(_drawing?.Canvas.Transform.position ?? Vector3.Zero, Vector3.Zero);

    protected internal override int PartCount => _drawing?.BatchCount ?? 0;

    public static CanvasRenderer Create(CanvasDrawing drawing)
    {
        var renderer = new SceneNode($"[{drawing.Canvas.Name} renderer]").KeepAcrossScenes().AddComponent<CanvasRenderer>();
        renderer._drawing = drawing;
        return renderer;
    }

    public void Follow(Canvas canvas) =>
        (Node.Layer, SortingLayer, SortingOrder) = (canvas.Node.Layer, canvas.SortingLayer, canvas.SortingOrder);

    protected internal override bool IsDrawnBy(Camera camera) => PartCount > 0 && _drawing!.Canvas.EventCamera == camera;

    protected internal override Material MaterialOf(int part) => _drawing!.MaterialOf(part);

    protected internal override PropertyBlock PropertiesOf(int part) => _drawing!.PropertiesOf(part);

    protected internal override void Draw(in DrawCall call) =>
        call.DrawMesh(_drawing!.Mesh, _drawing.MatrixOf(call.Part), call.Part);
}
