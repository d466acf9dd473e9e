using System.Collections;
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// A flat ribbon along a chain of nodes in the XY plane, facing the camera's side, revealed from its start by
/// <see cref="DisplayLine"/>. The renderer on its node holds the mesh.
/// </summary>
public sealed class QTMXLineMesh : SceneBehaviour
{
    private const float MinLength = 1e-5f;
    private const int TestFrames = 200;

    public Transform[]? pathPoints;
    public float lineWidth = 1;
    public int lineSegmentCount = 10;

    /// <summary>The path by fraction of its length, built by <see cref="InitWithRespectToXYPlane"/>.</summary>
    public KeyframeCurve? xAnimationCurve;
    public KeyframeCurve? yAnimationCurve;
    public KeyframeCurve? zAnimationCurve;

    /// <summary>Decides which side of the plane faces the viewer; the main camera's when none is set.</summary>
    public Transform? referenceCamera;

    [NotAuthored] public MeshRenderer? meshRenderer;
    [NotAuthored] public Mesh? mesh;
    [NotAuthored] public List<Vector3> vertices = [];
    [NotAuthored] public List<Vector2> uvs = [];
    [NotAuthored] public List<int> triangles = [];

    /// <summary>
    /// Builds the ribbon: the node moves to the world origin, the path is keyed by the share of the chain's length up to each
    /// node, and the strip of <see cref="lineSegmentCount"/> segments is laid along it. With <paramref name="initUV"/> -1 the
    /// strip's u runs from 0 to 1; otherwise the inner points take that u. Nothing is shown until <see cref="DisplayLine"/>.
    /// </summary>
    public void InitWithRespectToXYPlane(float initUV)
    {
        Transform.position = Vector3.Zero;
        if (pathPoints is null)
        {
            EngineLog.Error("path is null!", this);
            return;
        }

        if (pathPoints.Length < 2)
        {
            EngineLog.Error("path needs at least two points", this);
            return;
        }

        var referenceZ = (referenceCamera ?? Camera.Main?.Transform)?.position.z ?? 0;
        BuildCurves();
        vertices = [];
        uvs = [];
        triangles = [];
        var normal = new Vector3(0, 0, referenceZ - Transform.position.z > 0 ? 1 : -1);
        var segments = lineSegmentCount;
        for (var k = 0; k <= segments; k++)
        {
            var previous = k == 0 ? 0 : (k - 1) / (float)segments;
            var next = k == 0 ? 1f / segments : k == segments ? 1 : (k + 1) / (float)segments;
            var side = Vector3.Cross(At(next) - At(previous), normal);
            side = side.Magnitude > MinLength ? side.Normalized : Vector3.Zero;
            var point = At(k / (float)segments);
            vertices.Add(point + side * lineWidth / 2);
            vertices.Add(point - side * lineWidth / 2);
            var u = k == 0 ? 0 : k == segments ? 1 : initUV == -1 ? k / (float)segments : initUV;
            uvs.Add(new(u, 0));
            uvs.Add(new(u, 1));
            if (k < segments)
                triangles.AddRange([2 * k, 2 * k + 2, 2 * k + 1, 2 * k + 1, 2 * k + 2, 2 * k + 3]);
        }

        mesh!.Clear();
        mesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        mesh.SetUvs(CollectionsMarshal.AsSpan(uvs));
    }

    /// <summary>Shows the ribbon's first share, in whole triangles: 0 shows nothing, 1 or more the whole of it.</summary>
    public void DisplayLine(float percentage)
    {
        var count = triangles.Count;
        var shown = (int)(count * percentage);
        shown = Math.Min((shown + 2) / 3 * 3, count);
        mesh!.SetTriangles(CollectionsMarshal.AsSpan(triangles)[..Math.Max(shown, 0)]);
    }

    /// <summary>Reveals the ribbon over 200 frames, in steps of a hundredth.</summary>
    public void Test() => StartRoutine(TestRoutine());

    protected override void OnCreated()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        mesh = new Mesh { Name = "line" };
        meshRenderer.SharedMesh = mesh;
    }

    private IEnumerator TestRoutine()
    {
        for (var i = 0; i < TestFrames; i++)
        {
            DisplayLine(i / 100f);
            yield return null;
        }
    }

    private void BuildCurves()
    {
        var length = 0f;
        for (var j = 1; j < pathPoints!.Length; j++)
            length += Vector3.Distance(pathPoints[j - 1].position, pathPoints[j].position);

        (xAnimationCurve, yAnimationCurve, zAnimationCurve) = (new(), new(), new());
        var along = 0f;
        for (var j = 0; j < pathPoints.Length; j++)
        {
            if (j > 0)
                along += Vector3.Distance(pathPoints[j - 1].position, pathPoints[j].position);

            var point = pathPoints[j].position;
            var fraction = j == 0 ? 0 : along / length;
            xAnimationCurve.AddSmoothKey(fraction, point.x);
            yAnimationCurve.AddSmoothKey(fraction, point.y);
            zAnimationCurve.AddSmoothKey(fraction, point.z);
        }
    }

    private Vector3 At(float fraction) =>
        new(xAnimationCurve!.Evaluate(fraction), yAnimationCurve!.Evaluate(fraction), zAnimationCurve!.Evaluate(fraction));
}
