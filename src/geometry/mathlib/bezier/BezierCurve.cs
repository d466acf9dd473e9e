namespace Lumwick.Orvu.MathLib;

/// <summary>
/// A chain of nodes with optional handles and the piecewise Bezier curve through them. Each segment gets its share of the
/// parameter by its length; lengths are cached and rebuilt after a change. Evaluation allocates nothing and is for the frame
/// thread only, since it shares scratch space.
/// </summary>
public sealed partial class BezierCurve : SceneBehaviour
{
    /// <summary>The scratch space of de Casteljau's scheme, shared by all curves.</summary>
    private static readonly Vector3[] bufferVectors = new Vector3[4];

    /// <summary>The control points of the segment being measured.</summary>
    private static readonly Vector3[] LengthVectors = new Vector3[4];

    /// <summary>The control points of the segment being evaluated.</summary>
    private readonly Vector3[] cacheVectors = new Vector3[4];
    [Authored] private List<BezierCurveNode> nodes = [];
    [Authored] private Transform? _binder = null;
    [Authored] private Color debugColor = Color.White;
    [Authored] private ResFactor resolutionFactor = ResFactor.Normal;
    [Authored] private int customResolutionFactor = -1;
    [Authored] private bool isClosedLoop;
    [Authored] private bool applyRootTransform = true;
    [Authored] private int customLinearModeRes;
    [Authored] private float globalAngle;
    [Authored] private bool alwaysDrawCurve = true;
    private float[]? cachedLengths;
    private LinearModeData[]? linearMappedPoints;
    private bool dirty;

    public ResFactor ResolutionFactor
    {
        get => resolutionFactor;
        set => (resolutionFactor, dirty) = (value, true);
    }

    /// <summary>Replaces <see cref="ResolutionFactor"/> when 1 or more.</summary>
    public int CustomResolutionFactor
    {
        get => customResolutionFactor;
        set => (customResolutionFactor, dirty) = (value, true);
    }

    /// <summary>Adds a segment from the last node back to the first.</summary>
    public bool IsClosedLoop
    {
        get => isClosedLoop;
        set => (isClosedLoop, dirty) = (value, true);
    }

    /// <summary>Rotate and scale the curve with the component; it moves with it either way.</summary>
    public bool ApplyRootTransform
    {
        get => applyRootTransform;
        set => (applyRootTransform, dirty) = (value, true);
    }

    /// <summary>Fixes the size of the uniform-speed table when 1 or more.</summary>
    public int CustomLinearModeRes
    {
        get => customLinearModeRes;
        set => (customLinearModeRes, dirty) = (value, true);
    }

    /// <summary>Degrees added to every node's twist.</summary>
    public float GlobalAngle
    {
        get => globalAngle;
        set => (globalAngle, dirty) = (value, true);
    }

    public Transform? Binder => _binder;

    public Color DebugColor => debugColor;

    public bool AlwaysDrawCurve => alwaysDrawCurve;

    public float CurveLength
    {
        get
        {
            UpdateCurveDataIfNecessary();
            return cachedLengths![^1];
        }
    }

    public int NodeCount => nodes.Count;

    public BezierCurveNode this[int index] => nodes[index];

    private int EffectiveResolution => customResolutionFactor >= 1 ? customResolutionFactor : (int)resolutionFactor;

    /// <summary>Appends the node, or a new one; returns it.</summary>
    public BezierCurveNode AddNode(BezierCurveNode? node = null)
    {
        node ??= new BezierCurveNode();
        nodes.Add(node);
        dirty = true;
        return node;
    }

    public void RemoveNode(int index)
    {
        nodes.RemoveAt(index);
        dirty = true;
    }

    public void RemoveNode(BezierCurveNode node) => RemoveNode(IndexOf(node));

    /// <summary>
    /// Copies the fields of a node into the node at the index. It leaves the cache as it is: call <see cref="SetDirty"/>.
    /// </summary>
    public void UpdateNode(int index, BezierCurveNode node)
    {
        if (index < 0 || index >= nodes.Count)
        {
            throw new ArgumentException();
        }

        nodes[index].UpdateNode(node);
    }

    public int IndexOf(BezierCurveNode node) => nodes.IndexOf(node);

    /// <summary>Has the cached lengths rebuilt before they are next used.</summary>
    public void SetDirty() => dirty = true;

    public void UpdateCurveDataIfNecessary()
    {
        if (cachedLengths is null || dirty)
        {
            UpdateCurveData();
        }
    }

    /// <summary>
    /// Rebuilds the segment lengths, whose last entry is their sum, and the uniform-speed table when there is one.
    /// </summary>
    public void UpdateCurveData()
    {
        if (nodes.Count < 2)
        {
            cachedLengths = [0];
            return;
        }

        cachedLengths = new float[GetCachedLength()];
        for (var k = 0; k < cachedLengths.Length - 1; k++)
        {
            var length = GetLengthBetweenNodes(this, nodes[k], nodes[(k + 1) % nodes.Count], EffectiveResolution);
            cachedLengths[k] = length;
            cachedLengths[^1] += length;
        }

        dirty = false;
        if (linearMappedPoints is not null)
        {
            UpdateLinearData();
        }
    }

    /// <summary>Rebuilds the table that maps fractions of the length to curve fractions, for uniform speed.</summary>
    public void UpdateLinearData()
    {
        var length = CurveLength;
        var n = customLinearModeRes >= 1 ? customLinearModeRes : (int)(length * EffectiveResolution);
        linearMappedPoints = new LinearModeData[Math.Max(n, 0)];
        var samples = 4 * n;
        if (samples < 2)
        {
            return;
        }

        var (previous, travelled) = (GetVector(0), 0f);
        for (var i = 1; i < samples; i++)
        {
            var fraction = i / (float)samples;
            var position = GetVector(fraction);
            travelled += Vector3.Distance(position, previous);
            previous = position;
            var bucket = (int)MathF.Floor(travelled / (length / n));
            if (bucket < n)
            {
                linearMappedPoints[bucket] = new LinearModeData { time = travelled / length, mappedTime = fraction };
            }
        }
    }

    /// <summary>The total length at a resolution, computed afresh without touching the cache.</summary>
    public float CalculateCurveLength(int res)
    {
        if (nodes.Count < 2)
        {
            return 0;
        }

        var total = 0f;
        var segments = isClosedLoop ? nodes.Count : nodes.Count - 1;
        for (var k = 0; k < segments; k++)
        {
            total += GetLengthBetweenNodes(this, nodes[k], nodes[(k + 1) % nodes.Count], res);
        }

        return total;
    }

    public float CalculateCurveLength(ResFactor res) => CalculateCurveLength((int)res);

    /// <summary>The length of the segment between two nodes, from their local points.</summary>
    public static float GetLengthBetweenNodes(BezierCurveNode n0, BezierCurveNode n1, int resFactor) =>
        SegmentLength(n0, n1, resFactor, null);

    public static float GetLengthBetweenNodes(BezierCurveNode n0, BezierCurveNode n1, ResFactor resFactor) =>
        SegmentLength(n0, n1, (int)resFactor, null);

    /// <summary>The length of a segment, through the curve's matrix when it applies its root transform.</summary>
    public static float GetLengthBetweenNodes(BezierCurve curve, BezierCurveNode n0, BezierCurveNode n1, int resFactor) =>
        SegmentLength(n0, n1, resFactor, curve.applyRootTransform ? curve.GetCurveMatrix() : null);

    public static float GetLengthBetweenNodes(BezierCurve curve, BezierCurveNode n0, BezierCurveNode n1, ResFactor resFactor) =>
        GetLengthBetweenNodes(curve, n0, n1, (int)resFactor);

    /// <summary>The component's world position, with its rotation and scale when the root transform applies.</summary>
    public Matrix4x4 GetCurveMatrix() => applyRootTransform
        ? Matrix4x4.TRS(Transform.position, Transform.rotation, Transform.WorldScale)
        : Matrix4x4.Translate(Transform.position);

    public Vector3 ActualPositionByNodeOrigin(Vector3 origin) => GetCurveMatrix().MultiplyPoint3x4(origin);

    /// <summary>The node count, and one more for a closed loop: a length a segment and the total.</summary>
    public int GetCachedLength() => nodes.Count + (isClosedLoop ? 1 : 0);

    /// <summary>Brings an angle back into [0, 360] by at most one turn.</summary>
    public static float NormalizeAngle(float angle) => angle < 0 ? angle + 360 : angle > 360 ? angle - 360 : angle;

    /// <summary>Sampling steps of a segment: its control-polygon length times the factor.</summary>
    public static int GetResolution(Vector3[] vecs, int len, int resFactor)
    {
        var polygon = 0f;
        for (var i = 1; i < len; i++)
        {
            polygon += Vector3.Distance(vecs[i - 1], vecs[i]);
        }

        return (int)(polygon * resFactor);
    }

    /// <summary>
    /// Writes the segment's control points: the origins, with the handles between them of the nodes that have handles. Two
    /// make a straight segment, three a quadratic and four a cubic.
    /// </summary>
    public static int GetVectorsBetweenNodes(Vector3[] vecs, BezierCurveNode n0, BezierCurveNode n1)
    {
        if (vecs.Length < 4)
        {
            throw new ArgumentException("the vecs's length must exactly equals 4", nameof(vecs));
        }

        var count = 0;
        vecs[count++] = n0.origin;
        if (n0.type != ConnectionType.None)
        {
            vecs[count++] = n0.origin + n0.handle1;
        }

        if (n1.type != ConnectionType.None)
        {
            vecs[count++] = n1.origin + n1.handle0;
        }

        vecs[count++] = n1.origin;
        return count;
    }

    /// <summary>The point of the control points at a time clamped to [0, 1]; NaN counts as 1.</summary>
    public static Vector3 GetCurvedVector(Vector3[] vecs, int len, float time) =>
        BezierUtil.GetPoint(time < 0 ? 0 : time <= 1 ? time : 1, vecs, bufferVectors, len);

    protected override void OnCreated() => UpdateCurveDataIfNecessary();

    private static float SegmentLength(BezierCurveNode n0, BezierCurveNode n1, int resFactor, Matrix4x4? matrix)
    {
        var points = LengthVectors;
        var count = GetVectorsBetweenNodes(points, n0, n1);
        if (matrix is { } toWorld)
        {
            for (var i = 0; i < count; i++)
            {
                points[i] = toWorld.MultiplyPoint3x4(points[i]);
            }
        }

        var steps = GetResolution(points, count, resFactor);
        steps = steps < 2 ? 1 : steps;
        var (length, previous) = (0f, GetCurvedVector(points, count, 0));
        for (var i = 1; i <= steps; i++)
        {
            var point = GetCurvedVector(points, count, i / (float)steps);
            length += Vector3.Distance(point, previous);
            previous = point;
        }

        return length;
    }
}
