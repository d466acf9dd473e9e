/*
 * Moves the body's vertices by the child's input and carries the result to what is seen and
 * picked. OnFrame calls Interact in each fixed step, after the constraints are solved and before
 * UpdateVertices. Once the frame's steps are done, Apply writes the shape to the mesh and rebuilds
 * the hierarchy that Grab and Pressure cast rays against, and PlaceAttachments moves the
 * decorations. The work runs in parallel jobs, each writing only the element of its own index and
 * completed before the next starts, because later jobs read what earlier ones wrote.
 */
using Tarnel.Math;

namespace Tarnel.Rendering.SoftBodies;

public sealed partial class GrabbableSoftBody
{
    /// <summary>One move of the grab point on its plane; local space.</summary>
    public struct DragInfo
    {
        public Vector3 start;
        public Vector3 end;
        public Plane plane;
        /// <summary>
        /// Local units: Grab divides the world radius by the node's x scale. The pull fades to
        /// nothing at this distance.
        /// </summary>
        public float radius;
        public float strength;
    }

    /// <summary>One press into the body; local space.</summary>
    public struct PressureInfo
    {
        public Vector3 position;
        /// <summary>
        /// Its normal points back along the ray, so a vertex is pushed against the normal, into the
        /// body.
        /// </summary>
        public Plane preesurePlane;
        public float radius;
        /// <summary>
        /// The dent at the centre of the press; it shrinks to 0 at the radius.
        /// </summary>
        public float depth;
    }

    /// <summary>
    /// The part of v that lies in the plane; the normal must have length 1. With normal (0, 0, −1),
    /// (1, 2, 3) becomes (1, 2, 0).
    /// </summary>
    private static Vector3 Project(Vector3 normal, Vector3 v) => v - normal * Vector3.Dot(normal, v);

    /// <summary>The presses, the drags and the pull back to rest, in that order, over every free vertex.</summary>
    private void Interact(float deltaTime)
    {
        // The counts are reset only after the frame's last step, so each step of a frame applies
        // the same records again.
        var count = m_SoftBody.mesh.NumVertices;
        var batch = Core.ComputeInnerloopBatchCount(count);
        if (m_NumPressureInfoes > 0)
        {
            new PressJob
            {
                vertices = m_SoftBody.mesh.vertices, origins = m_SoftBody.originVertices, isFixed = m_SoftBody.isFixed,
                presses = m_PressureInfoes, count = m_NumPressureInfoes,
            }.Schedule(count, batch).Complete();
        }

        if (m_NumDragInfoes > 0)
        {
            new DragJob
            {
                vertices = m_SoftBody.mesh.vertices, origins = m_SoftBody.originVertices, isFixed = m_SoftBody.isFixed,
                drags = m_DragInfoes, count = m_NumDragInfoes, maxDistance = MaxParticleDistance, deltaTime = deltaTime,
            }.Schedule(count, batch).Complete();
        }

        if (Restoring > 0)
        {
            new RestoreJob
            {
                // With Restoring 0.5 at 60 steps a second, t is about 0.0083. The clamp keeps a
                // vertex from overshooting its rest position when the stored value is large.
                vertices = m_SoftBody.mesh.vertices, origins = m_SoftBody.originVertices, isFixed = m_SoftBody.isFixed,
                t = Scalar.Clamp01(Restoring * deltaTime),
            }.Schedule(count, batch).Complete();
        }
    }

    /// <summary>Copies the simulated shape into the rendered mesh and builds the picking hierarchy over it anew.</summary>
    private void Apply()
    {
        var count = m_Vertices.Length;
        // Several mesh vertices may share one particle, so positions go through the index map.
        // CheckSetup has made sure that it has an entry within range for each mesh vertex.
        new CopyToMeshJob { vertices = m_Vertices, particles = m_SoftBody.mesh.vertices, indexMap = m_IndexMap }
            .Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
        m_Mesh!.SetVertices(m_Vertices.AsSpan());
        m_Mesh.RecalculateNormals();

        // The old hierarchy describes the previous shape, and rays must meet the current one. It
        // is disposed before it is replaced, or its memory would be lost each frame.
        m_Hierarchy.Dispose();
        m_Hierarchy = new BoundingVolumeHierarchy(m_Indices.Length / 3);
        m_Hierarchy.Add(m_Vertices, m_Indices);
        m_Hierarchy.Build();
    }

    /// <summary>
    /// Keeps one attachment on each of the first <see cref="NumAttachment"/> surface vertices of the shuffled list.
    /// </summary>
    private void PlaceAttachments()
    {
        var surface = GetSurfaceVertices(Allocator.Job);
        var count = m_NumSurfaceVertices;
        // Dealt anew only when the number of surface vertices or the seed changes; otherwise each
        // attachment stays on its vertex from frame to frame.
        if (!m_AttachmentIndices.IsCreated || m_AttachmentIndices.Length != count)
        {
            m_AttachmentIndices.Release();
            m_AttachmentIndices = new NativeArray<int>(count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
            Deal();
        }
        else if (m_CurrentRDFSeed != AttachmentRDFSeed)
        {
            Deal();
        }

        // Capped at one attachment per surface vertex, which also keeps the job's index within the
        // dealt list.
        ResizeAttachments(System.Math.Min(count, NumAttachment));
        if (m_Attachments.Length > 0)
        {
            var transforms = new TransformAccessArray(m_Attachments, 2 * ApplicationInfo.ProcessorCount);
            new PlaceAttachmentsJob
            {
                localToWorld = Transform.LocalToWorld, surface = surface, indices = m_AttachmentIndices, scale = AttachmentScale,
            }.Schedule(transforms).Complete();
        }

        // Released only now, since the job above reads it.
        surface.Dispose();
    }

    private void Deal()
    {
        // Starting from 0, 1, 2, … makes the deal depend on the seed and the count, not on an
        // earlier shuffle. Each vertex appears once, so no two attachments share one.
        for (var i = 0; i < m_AttachmentIndices.Length; i++)
            m_AttachmentIndices[i] = i;

        m_AttachmentIndices.Random(AttachmentRDFSeed);
        m_CurrentRDFSeed = AttachmentRDFSeed;
    }

    /// <summary>
    /// Keeps the attachments that still fit: going from 5 to 3 destroys the last two, and going
    /// from 3 to 5 adds two. The mesh and material are read only when an attachment is made.
    /// </summary>
    private void ResizeAttachments(int count)
    {
        if (m_Attachments.Length == count)
            return;

        var kept = System.Math.Min(m_Attachments.Length, count);
        for (var i = kept; i < m_Attachments.Length; i++)
            m_Attachments[i].Node.Destroy();

        var resized = new Transform[count];
        m_Attachments.AsSpan(0, kept).CopyTo(resized);
        for (var i = kept; i < count; i++)
        {
            var node = new SceneNode("Attachment", Transform);
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.SharedMesh = AttachmentMesh;
            if (AttachmentMaterial is { } material)
                renderer.SharedMaterial = material;

            resized[i] = node.Transform;
        }

        m_Attachments = resized;
    }

    private struct PressJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> origins;
        public NativeArray<int> isFixed;
        public NativeArray<PressureInfo> presses;
        public int count;

        public readonly void Execute(int index)
        {
            if (isFixed[index] == 1)
                return;

            var (p, o) = (vertices[index], origins[index]);
            var push = Vector3.Zero;
            // Each press is measured from the same starting position and the pushes are summed, so
            // the order of the records does not matter.
            for (var k = 0; k < count; k++)
            {
                ref readonly var press = ref presses[k];
                var n = press.preesurePlane.Normal;
                var r2 = press.radius * press.radius;
                // Squared distance from the press axis, ignoring depth, so the press reaches
                // through the whole thickness of the body.
                var s = Project(n, press.position - p).SqrMagnitude;
                // Pushes only as far as the dent is still missing. With depth 0.1 and s / r2 =
                // 0.25 the target is 0.075: a vertex at rest moves 0.075, and one already that
                // deep moves 0, so repeated steps do not deepen the dent. The maximum with 0 keeps
                // deeper vertices from being pulled out. A radius of 0 never passes the test,
                // which avoids dividing by zero.
                if (s < r2)
                    push -= n * MathF.Max(0, Vector3.Dot(n, p - o) + press.depth * (1 - s / r2));
            }

            vertices[index] = p + push;
        }
    }

    private struct DragJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> origins;
        public NativeArray<int> isFixed;
        public NativeArray<DragInfo> drags;
        public int count;
        public float maxDistance;
        public float deltaTime;

        public readonly void Execute(int index)
        {
            if (isFixed[index] == 1)
                return;

            var (p, o) = (vertices[index], origins[index]);
            var pull = Vector3.Zero;
            for (var k = 0; k < count; k++)
            {
                ref readonly var drag = ref drags[k];
                var n = drag.plane.Normal;
                var r2 = drag.radius * drag.radius;
                var s = Project(n, drag.start - p).SqrMagnitude;
                if (s < r2)
                {
                    // Weakens the pull as the vertex strays from rest across the plane, whichever
                    // way the drag goes: with maxDistance 0.2, a vertex 0.05 away keeps 0.75 of
                    // it, and from 0.2 on nothing.
                    var w = Scalar.Clamp01(1 - Project(n, p - o).Magnitude / maxDistance);
                    // Strength acts as a rate per second. A move of 0.1 with strength 10, s / r2 =
                    // 0.5 and w = 0.75 gives 0.375, which is 0.00625 in a step of 1/60 second.
                    pull += Project(n, drag.end - drag.start) * drag.strength * (1 - s / r2) * w;
                }
            }

            vertices[index] = p + pull * deltaTime;
        }
    }

    private struct RestoreJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> origins;
        public NativeArray<int> isFixed;
        public float t;

        public readonly void Execute(int index)
        {
            // Covers the share t of the way that is left, so the return slows down as the vertex
            // nears rest.
            if (isFixed[index] != 1)
                vertices[index] += (origins[index] - vertices[index]) * t;
        }
    }

    private struct CopyToMeshJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> particles;
        public NativeArray<int> indexMap;

        public readonly void Execute(int index) => vertices[index] = particles[indexMap[index]];
    }

    private struct PlaceAttachmentsJob : IJobParallelForTransform
    {
        public Matrix4x4 localToWorld;
        public NativeArray<Vector3> surface;
        public NativeArray<int> indices;
        public Vector3 scale;

        public readonly void Execute(int index, TransformAccess transform)
        {
            // The attachment's number picks a dealt surface vertex, whose local position is taken
            // to world space. Rotation is left alone.
            transform.position = localToWorld.MultiplyPoint3x4(surface[indices[index]]);
            transform.localScale = scale;
        }
    }
}
