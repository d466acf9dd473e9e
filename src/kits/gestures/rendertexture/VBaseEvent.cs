using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>How a render texture is shown on screen.</summary>
public enum RenderType
{
    /// <summary>In an interface image element.</summary>
    ImageElement = 0,

    /// <summary>On a model; two marker transforms give the lower-left and upper-right corners of the shown area.</summary>
    Model = 1,
    Null = 2,
}

/// <summary>
/// The base of recognisers for objects of a scene that a second camera draws into a render texture: each frame it maps the
/// touches into the texture's view, casts the texture camera's ray, and follows the first touch that began on its node.
/// </summary>
public abstract class VBaseEvent : SceneBehaviour
{
    // Enough for the hits of one ray; cleared after each use, so that it keeps no collider alive.
    private static readonly RaycastHit[] Hits = new RaycastHit[256];

    private RenderType _renderType = RenderType.ImageElement;
    private Camera? _screenCamera;
    private RectTransform? _screen;
    private int _fingerId;
    private Transform? _point0;
    private Transform? _point1;

    /// <summary>A touch is being followed.</summary>
    public bool DownState { get; set; }

    /// <summary>The camera that draws the render texture.</summary>
    public Camera? RenderTexutreCamera { get; set; }

    public virtual void Began(Vector2 screenPosition)
    {
    }

    public virtual void Moved(Vector2 screenPosition)
    {
    }

    public virtual void Stationary(Vector2 screenPosition)
    {
    }

    public virtual void Ended(Vector2 screenPosition)
    {
    }

    /// <summary>The texture is shown in an image element, which <paramref name="screenCamera"/> puts on the screen.</summary>
    public virtual void Init(Camera? screenCamera, RectTransform screen, Camera renderTextureCamera)
    {
        (_screenCamera, _screen, RenderTexutreCamera) = (screenCamera, screen, renderTextureCamera);
        _renderType = RenderType.ImageElement;
    }

    /// <summary>The texture is shown on a model, between two world markers.</summary>
    public virtual void Init(Camera? screenCamera, Transform point0, Transform point1, Camera renderTextureCamera)
    {
        (_screenCamera, _point0, _point1, RenderTexutreCamera) = (screenCamera, point0, point1, renderTextureCamera);
        _renderType = RenderType.Model;
    }

    /// <summary>
    /// Where a screen position lies within the shown texture: (0, 0) at its lower left, (1, 1) at its upper right.
    /// </summary>
    public Vector2 GetViewportPosition(Vector2 screenPosition)
    {
        var (a, b) = Corners();
        var (sa, sb) = (ScreenSpace.FromWorld(a, _screenCamera), ScreenSpace.FromWorld(b, _screenCamera));
        return new Vector2((screenPosition.x - sa.x) / (sb.x - sa.x), (screenPosition.y - sa.y) / (sb.y - sa.y));
    }

    /// <summary>The texture camera's ray through what shows at the screen position.</summary>
    public Ray GetRay(Vector2 screenPosition)
    {
        var viewport = GetViewportPosition(screenPosition);
        return RenderTexutreCamera?.ViewportPointToRay(new Vector3(viewport.x, viewport.y, 0)) ?? default;
    }

    /// <summary>Whether the texture camera's ray through the screen position hits this node.</summary>
    public bool IsHit(Vector2 screenPosition)
    {
        if (RenderTexutreCamera is null)
            return false;

        var count = Physics.RaycastAll(GetRay(screenPosition), Hits);
        var hit = false;
        for (var index = 0; index < count; index++)
            hit |= Hits[index].Transform == Transform;

        Array.Clear(Hits, 0, count);
        return hit;
    }

    /// <summary>Stops following the touch, if one is followed, and tells of its end.</summary>
    public void End(Vector2 screenPosition)
    {
        if (!DownState)
            return;

        DownState = false;
        Ended(screenPosition);
    }

    protected override void OnFrame()
    {
        // By index: walking the list through its interface would box an enumerator every frame.
        var touches = Input.Touches;
        if (DownState)
        {
            for (var index = 0; index < touches.Count; index++)
            {
                if (touches[index].FingerId == _fingerId)
                {
                    Follow(touches[index]);
                    return;
                }
            }

            return;
        }

        for (var index = 0; index < touches.Count; index++)
        {
            var touch = touches[index];
            if (touch.Phase == TouchPhase.Began && IsHit(touch.Position))
            {
                (_fingerId, DownState) = (touch.FingerId, true);
                Began(touch.Position);
                return;
            }
        }
    }

    private void Follow(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
                DownState = false;
                Ended(touch.Position);
                break;
            case TouchPhase.Moved:
                Moved(touch.Position);
                break;
            case TouchPhase.Stationary:
                Stationary(touch.Position);
                break;
        }
    }

    private (Vector3 A, Vector3 B) Corners()
    {
        switch (_renderType)
        {
            case RenderType.ImageElement when _screen.IsAlive():
                Span<Vector3> corners = stackalloc Vector3[4];
                _screen.GetWorldCorners(corners);
                return (corners[0], corners[2]);
            case RenderType.Model when _point0.IsAlive() && _point1.IsAlive():
                return (_point0.position, _point1.position);
            default:
                return (Vector3.Zero, Vector3.Zero);
        }
    }
}
