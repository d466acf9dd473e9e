/*
 * Each frame pins point 0 to the node, runs as many fixed steps as fit in the time saved up in
 * m_Timer, and hands the points to the line renderer. Rebuild turns the authored offsets into
 * world points and link vectors and must come before the first step. A step is four jobs in a
 * fixed order: pull towards the shape, move by velocity, work out the link corrections, apply
 * them. Positions and velocities live on between frames; the working and correction arrays last
 * for one.
 */
using Tarnel.Math;

namespace Tarnel.Ropes;

/// <summary>
/// Turns the line of the node's line renderer into a springy tail: the first point follows the node, the others are a chain of
/// distance links that trails behind when the node moves and swings back to the authored shape.
/// </summary>
public sealed class LineRendererTrailExpansion : SceneBehaviour
{
    /// <summary>The trail's shape as offsets from the node's position.</summary>
    [Authored] private Vector3[] m_Positions = [];
    [Authored] private float m_Alpha = 0.001f;
    [Authored] private float m_Damping = 0.05f;
    [Authored] private int m_Frame = 60;
    [Authored] private float m_FallBackWeight = 0.5f;
    [Authored] private bool m_IsDirty = true;

    /// <summary>
    /// World positions at the end of the last step. Within a step, IntegrateJob overwrites them
    /// with where each point stood before its velocity moved it.
    /// </summary>
    private NativeArray<Vector3> m_CurrentPositions;
    /// <summary>
    /// Entry 0 is not written after a rebuild, because ApplyJob starts at point 1; so IntegrateJob
    /// leaves the node's point in place.
    /// </summary>
    private NativeArray<Vector3> m_CurrentVelocities;
    /// <summary>
    /// One entry per link, n − 1 in all: the vector from point i to point i + 1 in xyz, its length
    /// in w.
    /// </summary>
    private NativeArray<Vector4> m_InitPositions;
    /// <summary>
    /// Seconds not simulated yet; less than one step remains after the loop in OnFrame.
    /// </summary>
    private float m_Timer;

    /// <summary>The compliance of the links.</summary>
    public float Alpha { get => m_Alpha; set => m_Alpha = Scalar.Clamp(value, 0, 1); }

    public float Damping { get => m_Damping; set => m_Damping = Scalar.Clamp(value, 0.001f, 0.999f); }

    /// <summary>Simulation steps a second.</summary>
    public int Frame { get => m_Frame; set => m_Frame = System.Math.Clamp(value, 24, 144); }

    /// <summary>How strongly each point is drawn back to where the authored shape puts it.</summary>
    public float FallBackWeight { get => m_FallBackWeight; set => m_FallBackWeight = Scalar.Clamp(value, 0, 1); }

    /// <summary>Rebuilds the chain from the authored points at the next frame, snapping the tail back to its shape.</summary>
    public bool IsDirty { get => m_IsDirty; set => m_IsDirty = value; }

    /// <summary>Sets the authored shape and rebuilds the chain at the next frame.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> offsets)
    {
        // The copy lets the caller reuse its buffer. The flag has to be set with it, because
        // OnFrame takes the point count from here while the native arrays keep their old size
        // until Rebuild.
        m_Positions = offsets.ToArray();
        m_IsDirty = true;
    }

    /// <summary>The chain's points in world space after the last frame.</summary>
    public ReadOnlySpan<Vector3> CurrentPositions => m_CurrentPositions.IsCreated ? m_CurrentPositions.AsSpan() : [];

    protected override void OnFrame()
    {
        var n = m_Positions.Length;
        // A single point has no link. The dirty flag is left as it is, so a pending rebuild waits
        // until there are two points.
        if (n < 2)
            return;

        var origin = Transform.position;
        if (m_IsDirty)
            Rebuild(origin);

        // Set before the working copy is taken, so that the line's start follows the node even in
        // a frame too short for a step.
        m_CurrentPositions[0] = origin;
        m_Timer += Time.Delta;
        var step = 1f / Frame;
        var working = new NativeArray<Vector3>(m_CurrentPositions.AsSpan(), Allocator.Job);
        var corrections = new NativeArray<Vector3>(2 * (n - 1), Allocator.Job);
        try
        {
            // At 60 steps a second, a frame of 0.04 s runs two steps and leaves about 0.0067 s for
            // the next frame.
            while (m_Timer >= step)
            {
                Step(working, corrections, step);
                // The next step's FallBackJob reads neighbours from m_CurrentPositions, which at
                // this point still hold the positions from before the move.
                working.AsSpan().CopyTo(m_CurrentPositions.AsSpan());
                m_Timer -= step;
            }

            Show(working, origin);
        }
        finally
        {
            working.Dispose();
            corrections.Dispose();
        }
    }

    protected override void OnDestroyed()
    {
        m_CurrentPositions.Release();
        m_CurrentVelocities.Release();
        m_InitPositions.Release();
        base.OnDestroyed();
    }

    private void Rebuild(Vector3 origin)
    {
        var n = m_Positions.Length;
        m_CurrentPositions.Release();
        m_CurrentVelocities.Release();
        m_InitPositions.Release();
        m_CurrentPositions = new NativeArray<Vector3>(n, Allocator.Persistent);
        m_CurrentVelocities = new NativeArray<Vector3>(n, Allocator.Persistent);
        m_InitPositions = new NativeArray<Vector4>(n - 1, Allocator.Persistent);
        for (var i = 0; i < n; i++)
        {
            m_CurrentPositions[i] = m_Positions[i] + origin;
        }

        for (var i = 0; i < n - 1; i++)
        {
            var link = m_CurrentPositions[i + 1] - m_CurrentPositions[i];
            m_InitPositions[i] = new Vector4(link.x, link.y, link.z, link.Magnitude);
        }

        // Time saved up for the old chain is dropped, so the new one is first shown in its
        // authored shape unless this frame alone fills a step.
        m_Timer = 0;
        m_IsDirty = false;
    }

    private void Step(NativeArray<Vector3> working, NativeArray<Vector3> corrections, float step)
    {
        var links = m_InitPositions.Length;
        var points = m_CurrentPositions.Length;
        // Each job is completed before the next is scheduled, because the next one reads what it
        // wrote.
        new FallBackJob
        {
            Current = m_CurrentPositions, Working = working, Rest = m_InitPositions, Weight = Scalar.Clamp01(FallBackWeight),
        }.Schedule(links, Core.ComputeInnerloopBatchCount(links)).Complete();
        new IntegrateJob
        {
            Current = m_CurrentPositions, Working = working, Velocities = m_CurrentVelocities, Step = step, Damping = Damping,
        }.Schedule(points, Core.ComputeInnerloopBatchCount(points)).Complete();
        new SolveJob
        {
            Working = working, Rest = m_InitPositions, Corrections = corrections, Alpha = Alpha, Step = step,
        }.Schedule(links, Core.ComputeInnerloopBatchCount(links)).Complete();
        var moved = points - 2;
        new ApplyJob
        {
            Current = m_CurrentPositions, Working = working, Velocities = m_CurrentVelocities, Corrections = corrections,
            Step = step,
        }.Schedule(moved, Core.ComputeInnerloopBatchCount(moved)).Complete();
    }

    private void Show(NativeArray<Vector3> working, Vector3 origin)
    {
        if (GetComponent<LineRenderer>() is not { } line)
            return;

        var points = working.AsSpan();
        if (!line.UseWorldSpace)
        {
            for (var i = 0; i < points.Length; i++)
            {
                // Only the working copy is shifted, after its last use in a step;
                // m_CurrentPositions stay in world space for callers and for the next frame.
                points[i] -= origin;
            }
        }

        if (line.PositionCount != points.Length)
            line.PositionCount = points.Length;
        line.SetPositions(points);
    }

    private struct FallBackJob : IJobParallelFor
    {
        public NativeArray<Vector3> Current;
        public NativeArray<Vector3> Working;
        public NativeArray<Vector4> Rest;
        public float Weight;

        public readonly void Execute(int index)
        {
            var rest = Rest[index];
            ref var point = ref Working[index + 1];
            // The neighbour comes from Current, which no item writes here, so the result does not
            // depend on the order of the items. A weight of 0.5 halves the gap to the shape in
            // each step.
            point += (Current[index] + new Vector3(rest.x, rest.y, rest.z) - point) * Weight;
        }
    }

    private struct IntegrateJob : IJobParallelFor
    {
        public NativeArray<Vector3> Current;
        public NativeArray<Vector3> Working;
        public NativeArray<Vector3> Velocities;
        public float Step;
        public float Damping;

        public readonly void Execute(int index)
        {
            // Saved after the pull towards the shape, so that pull shifts the point without adding
            // to the velocity ApplyJob derives from this position.
            Current[index] = Working[index];
            // The velocity is later derived from this shortened move, so damping builds up: 0.05
            // keeps 95% after one free step and about 5% after 60.
            Working[index] += Velocities[index] * Step * (1 - Damping);
        }
    }

    private struct SolveJob : IJobParallelFor
    {
        public NativeArray<Vector3> Working;
        public NativeArray<Vector4> Rest;
        public NativeArray<Vector3> Corrections;
        public float Alpha;
        public float Step;

        public readonly void Execute(int index)
        {
            var (first, second) = (Working[index], Working[index + 1]);
            var segment = new Segment(first, second);
            // The first link passes 0 for its start, the node's point, where the others pass 1.
            segment.ToLength(Rest[index].w, index == 0 ? 0 : 1, 1, Alpha, Step);
            // Corrections are stored instead of applied, since neighbouring links share a point
            // and would otherwise write it at the same time. Slot 2i belongs to the start of link
            // i, slot 2i + 1 to its end.
            Corrections[2 * index] = segment.A - first;
            Corrections[2 * index + 1] = segment.B - second;
        }
    }

    /// <summary>Moves points 1 to n − 2 by both their corrections; the item of point n − 2 also moves the last point.</summary>
    private struct ApplyJob : IJobParallelFor
    {
        public NativeArray<Vector3> Current;
        public NativeArray<Vector3> Working;
        public NativeArray<Vector3> Velocities;
        public NativeArray<Vector3> Corrections;
        public float Step;

        public readonly void Execute(int index)
        {
            var j = index + 1;
            // Point j starts link j and ends link j − 1, so point 2 adds slots 4 and 3. Slot 0 is
            // not read, which keeps the node's point fixed.
            Working[j] += Corrections[2 * j] + Corrections[2 * j - 1];
            Velocities[j] = (Working[j] - Current[j]) / Step;
            var last = Working.Length - 1;
            // The last point ends a link but starts none, so it has one slot: with four points,
            // point 3 takes slot 5. Giving it to a single item keeps two items from writing it.
            if (j == last - 1)
            {
                Working[last] += Corrections[2 * last - 1];
                Velocities[last] = (Working[last] - Current[last]) / Step;
            }
        }
    }
}
