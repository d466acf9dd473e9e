/*
 * Defines the record layout that the peel code shares between its buffers, jobs and meshes. A
 * VertexData buffer is also read as TriangleData through a pointer cast, so both structs must stay
 * sequential and free of extra fields.
 */
using System.Runtime.InteropServices;
using Tarnel.Peel.Internal;

namespace Tarnel.Peel;

public sealed unsafe partial class SourcePeel
{
    /// <summary>The 32-byte vertex of the peeled mesh and of its strips.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct VertexData
    {
        /// <summary>
        /// The fields lie at bytes 0, 12 and 24, the order that SourcePeel's vertex layout
        /// declares.
        /// </summary>
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Texcoord0;
    }

    /// <summary>Three consecutive vertex records: one triangle of a soup.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct TriangleData
    {
        /// <summary>
        /// Three 32-byte records make 96 bytes, so triangle i begins at vertex record 3 · i.
        /// </summary>
        public VertexData Vertex0;
        public VertexData Vertex1;
        public VertexData Vertex2;

        internal readonly Triangle Positions => new(Vertex0.Position, Vertex1.Position, Vertex2.Position);

        internal readonly Triangle Normals => new(Vertex0.Normal, Vertex1.Normal, Vertex2.Normal);

        internal readonly Triangle2D Texcoords => new(Vertex0.Texcoord0, Vertex1.Texcoord0, Vertex2.Texcoord0);

        /// <summary>
        /// Reverses the three properties above, regrouping values by corner after each attribute
        /// was subdivided separately.
        /// </summary>
        internal static TriangleData From(in Triangle positions, in Triangle normals, in Triangle2D texcoords) => new()
        {
            Vertex0 = new() { Position = positions.Point0, Normal = normals.Point0, Texcoord0 = texcoords.Point0 },
            Vertex1 = new() { Position = positions.Point1, Normal = normals.Point1, Texcoord0 = texcoords.Point1 },
            Vertex2 = new() { Position = positions.Point2, Normal = normals.Point2, Texcoord0 = texcoords.Point2 },
        };
    }
}
