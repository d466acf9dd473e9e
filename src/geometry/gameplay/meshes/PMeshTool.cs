namespace Lumwick.GamePlay;

/// <summary>Converts between meshes and <see cref="PMeshData"/> records, and merges records.</summary>
public static partial class PMeshTool
{
    /// <summary>The neutral scale (x, y) and offset (z, w) of texture coordinates.</summary>
    public static readonly Vector4 ST = new(1, 1, 0, 0);

    /// <summary>The mesh's blend shapes, every delta turned by the matrix as a direction.</summary>
    public static BlendShapeInfo[] GetBlendShapeInfo(Mesh mesh, Matrix4x4 transform)
    {
        var vertexCount = mesh.VertexCount;
        var infoes = new BlendShapeInfo[mesh.BlendShapeCount];
        for (var shape = 0; shape < infoes.Length; shape++)
        {
            var count = mesh.GetBlendShapeFrameCount(shape);
            var info = new BlendShapeInfo
            {
                count = count,
                weight = new float[count],
                deltaVertices = new Vector3[count][],
                deltaNormals = new Vector3[count][],
                deltaTangents = new Vector3[count][],
            };
            for (var frame = 0; frame < count; frame++)
            {
                var (positions, normals, tangents) = (new Vector3[vertexCount], new Vector3[vertexCount],
                    new Vector3[vertexCount]);
                mesh.GetBlendShapeFrameVertices(shape, frame, positions, normals, tangents);
                Turn(positions, transform);
                Turn(normals, transform);
                Turn(tangents, transform);
                (info.deltaVertices[frame], info.deltaNormals[frame], info.deltaTangents[frame]) = (positions, normals, tangents);
                info.weight[frame] = mesh.GetBlendShapeFrameWeight(shape, frame);
            }

            infoes[shape] = info;
        }

        return infoes;

        static void Turn(Vector3[] deltas, in Matrix4x4 transform)
        {
            for (var i = 0; i < deltas.Length; i++)
            {
                deltas[i] = transform.MultiplyVector(deltas[i]);
            }
        }
    }

    /// <summary>Adds every frame of shape i under the mesh's name followed by i.</summary>
    public static void SetBlendShapeInfo(Mesh mesh, BlendShapeInfo[] infoes)
    {
        for (var shape = 0; shape < infoes.Length; shape++)
        {
            var info = infoes[shape];
            var name = mesh.Name + shape.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var frame = 0; frame < info.count; frame++)
            {
                mesh.AddBlendShapeFrame(
                    name, info.weight[frame], info.deltaVertices[frame], info.deltaNormals[frame], info.deltaTangents[frame]);
            }
        }
    }

    /// <summary>Indices narrowed to 16 bits, each limited to [0, 65535].</summary>
    public static ushort[] Transfer(int[] indices) => Array.ConvertAll(indices,
        static index => (ushort)Math.Clamp(index, 0, ushort.MaxValue));

    public static ushort[] Transfer(uint[] indices) => Array.ConvertAll(indices,
        static index => (ushort)Math.Min(index, ushort.MaxValue));

    /// <summary>Texture set index + 1 of the mesh for an index of 0 to 7; null for any other.</summary>
    public static Vector2[]? GetUV(Mesh mesh, int index) => index is >= 0 and < Mesh.UvChannelCount ? mesh.GetUvs(index) : null;

    /// <summary>The sum of the lengths of the arrays; a missing one counts as empty.</summary>
    public static int Count<T>(T[]?[] arrays)
    {
        var total = 0;
        foreach (var array in arrays)
        {
            total += array?.Length ?? 0;
        }

        return total;
    }
}
