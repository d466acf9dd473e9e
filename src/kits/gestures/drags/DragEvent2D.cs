using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Drags an interface element over its canvas. Only <see cref="LimitShaft.X"/> and <see cref="LimitShaft.Y"/> hold an axis.
/// </summary>
public sealed class DragEvent2D : DragEventBase<DragEvent2D>
{
    private Canvas? _canvas;
    private Vector3 _currentPosition;
    private Vector3 _targetPosition;

    /// <summary>The canvas that shows the element; when it has a world camera, the limits project through that camera.</summary>
    public DragEvent2D SetCanvas(Canvas? canvas)
    {
        _canvas = canvas;
        if (canvas?.WorldCamera is { } camera)
            AreaLimitCamera = camera;

        return this;
    }

    public override Vector3 WorldPointToScreen(Vector3 worldPoint) =>
        DrawingCamera is { } camera ? camera.WorldToScreenPoint(worldPoint) : worldPoint;

    public override Vector3 ScreenPointToWorld(Vector3 screenPoint) =>
        DrawingCamera is { } camera ? camera.ScreenToWorldPoint(screenPoint) : screenPoint;

    protected override void GrabOffset(PointerEventData eventData) =>
        InitOffset = Transform.position - PointerWorldPoint(eventData.Position);

    protected override void Move(PointerEventData eventData)
    {
        PointerEvent = eventData;
        if (!IsUpdatePosition)
            return;

        _currentPosition = IsOffset
            ? PointerWorldPoint(eventData.Position + Offset)
            : PointerWorldPoint(eventData.Position) + InitOffset;
        _targetPosition = Transform.position;
        switch (LimitShaft)
        {
            case LimitShaft.X:
                _targetPosition.y = _currentPosition.y;
                break;
            case LimitShaft.Y:
                _targetPosition.x = _currentPosition.x;
                break;
            default:
                (_targetPosition.x, _targetPosition.y) = (_currentPosition.x, _currentPosition.y);
                break;
        }

        Transform.position = _targetPosition;
        LimitPosition();
    }

    private Canvas? DrawingCanvas => (_canvas ??= Node.GetComponentAbove<Canvas>())?.Root;

    /// <summary>The camera that draws the canvas; none for an overlay, whose world units are pixels.</summary>
    private Camera? DrawingCamera => DrawingCanvas is { Mode: CanvasMode.Camera, WorldCamera: { } camera } ? camera : null;

    /// <summary>
    /// The world point of a screen point: on an overlay the pixel itself, snapped to the pixel grid; on a canvas that a camera
    /// draws, the point of the canvas's plane under it.
    /// </summary>
    private Vector3 PointerWorldPoint(Vector2 screenPoint)
    {
        if (DrawingCamera is not { } camera)
        {
            var snapped = Canvas.SnapToPixel(screenPoint);
            return new Vector3(snapped.x, snapped.y, 0);
        }

        return DrawingCanvas!.RectTransform.TryScreenToWorld(screenPoint, camera, out var world)
            ? world
            : camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, 0));
    }
}
