namespace Lumwick.Platform;

/// <summary>The renderers and lights that one camera sees, in the order in which they were enabled.</summary>
public sealed class CullingResults
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<float> _depths = [];
    private readonly List<Light> _lights = [];

    internal CullingResults()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>How far in front of the camera the middle of a renderer is.</summary>
    internal float DepthOf(int renderer) => _depths[renderer];

    internal void Fill(Camera camera)
    {
        Camera = camera;
        var view = camera.ViewMatrix;
        var frustum = new ViewFrustum(camera.ProjectionMatrix * view);
        var depthRow = -view.GetRow(2);
        foreach (var renderer in Renderer.Active.Items)
        {
            if (camera.Sees(renderer.Node.Layer) && renderer.IsDrawnBy(camera)
                && renderer.Bounds is var bounds && frustum.Touches(bounds))
            {
                _renderers.Add(renderer);
                _depths.Add(Vector3.Dot(depthRow, bounds.center) + depthRow.w);
            }
        }

        foreach (var light in Light.Active.Items)
        {
            if (camera.Sees(light.Node.Layer))
            {
                _lights.Add(light);
            }
        }

        // Only now, because listeners may enable and disable renderers.
        foreach (var renderer in _renderers)
        {
            renderer.MarkSeen(camera);
        }
    }

    internal void Clear()
    {
        Camera = null!;
        _renderers.Clear();
        _depths.Clear();
        _lights.Clear();
    }
}
