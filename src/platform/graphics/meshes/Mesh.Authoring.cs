/*
 * Reads a mesh from a data file by handing each listed member to the matching setter, in the order
 * of the file. Index lists are checked against the file's own vertex list first, and normals are
 * worked out at the end if none were given.
 */
namespace Lumwick.Platform;

// A file gives a mesh as plain lists; the fields marked as authored are only what a copy takes.
public sealed partial class Mesh : IShorthand
{
    bool IShorthand.TryRead(DataValue value)
    {
        foreach (var (key, member) in value.Members)
        {
            switch (key)
            {
                case "vertices":
                    SetVertices(member.As<Vector3[]>());
                    break;
                case "normals":
                    SetNormals(member.As<Vector3[]>());
                    break;
                case "colors":
                    SetColors(member.As<Color[]>());
                    break;
                case "uvs":
                    SetUvs(member.As<Vector2[]>());
                    break;
                case "triangles":
                    SetTriangles(ReadIndices(member));
                    break;
                case "subMeshes":
                    // A list's position is its submesh number: the second list fills submesh 1.
                    foreach (var (subMesh, indices) in member.Items.Index())
                    {
                        SetTriangles(ReadIndices(indices), subMesh);
                    }

                    break;
                case not DataValue.TypeKey:
                    throw member.Error("A mesh has: vertices, normals, colors, uvs, triangles, subMeshes.");
            }
        }

        // Waits until the loop is over, because vertices and triangles may come in either order.
        if (!Has(VertexSemantic.Normal))
        {
            RecalculateNormals();
        }

        return true;

        int[] ReadIndices(DataValue list)
        {
            // Counted from the file, not the mesh, so triangles listed before the vertices are
            // still checked correctly. Without vertices the count is 0 and only an empty list
            // passes.
            var vertexCount = value["vertices"]?.Items.Count() ?? 0;
            var indices = list.As<int[]>();
            return indices.Length % 3 == 0 && Array.TrueForAll(indices, index => index >= 0 && index < vertexCount)
                ? indices
                : throw list.Error($"Triangles are three indices each, from 0 to {vertexCount - 1}.");
        }
    }
}
