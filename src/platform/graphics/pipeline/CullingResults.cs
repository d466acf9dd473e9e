namespace Lumwick.Platform;

/// <summary>The renderers and lights that one camera sees, in the order in which they were enabled.</summary>
public sealed partial class CullingResults
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<float> _depths = [];
    private readonly List<Light> _lights = [];

    internal CullingResults()
    {
    }

    /// <summary>Results that hold nothing and belong to no camera, for a culling that could not run.</summary>
    public static CullingResults Empty { get; } = new();

    /// <summary>The camera that was culled for; null only in <see cref="Empty"/>.</summary>
    public Camera Camera { get; private set; } = null!;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>How far in front of the camera the middle of a renderer is.</summary>
    internal float DepthOf(int renderer) => _depths[renderer];

    /// <summary>How far from the camera shadow casters count; 0 when culling collected none.</summary>
    public float ShadowDistance { get; private set; }

    internal void Fill(in CullingParameters parameters)
    {
        var camera = parameters.Camera;
        Camera = camera;
        ShadowDistance = parameters.ShadowCasters ? Math.Max(parameters.ShadowDistance, 0) : 0;
        var view = camera.ViewMatrix;
        var frustum = new ViewFrustum(camera.ProjectionMatrix * view);
        var depthRow = -view.GetRow(2);
        foreach (var renderer in Renderer.Active.Items)
        {
            if ((parameters.CullingMask & 1 << renderer.Node.Layer) != 0 && renderer.IsDrawnBy(camera)
                && renderer.Bounds is var bounds && frustum.Touches(bounds))
            {
                _renderers.Add(renderer);
                _depths.Add(Vector3.Dot(depthRow, bounds.center) + depthRow.w);
            }
        }

        foreach (var light in Light.Active.Items)
        {
            if (_lights.Count == parameters.MaximumVisibleLights)
            {
                break;
            }

            if ((parameters.CullingMask & 1 << light.Node.Layer) != 0 && Reaches(light, frustum))
            {
                _lights.Add(light);
            }
        }

        OrderLights();
        FillVisibleLights();

        // Only now, because listeners may enable and disable renderers.
        foreach (var renderer in _renderers)
        {
            renderer.MarkSeen(camera);
        }
    }

    internal void Clear()
    {
        Camera = null!;
        ShadowDistance = 0;
        _renderers.Clear();
        _depths.Clear();
        _lights.Clear();
        ClearLights();
    }
}
