/*
 * Both directions let x run fastest, then y, then z: in a 4×5×6 grid, cell (1, 2, 3) is index 1 +
 * 4·(2 + 3·5) = 69.
 */
namespace Tarnel.Math;

/// <summary>Between flat indices and cells of a 3D grid.</summary>
public static class IndexHelper
{
    public static Vector3Int Remapping(int index, Vector3Int dimensions)
    {
        var layer = dimensions.x * dimensions.y;
        return new Vector3Int(
            index % dimensions.x, index % layer / dimensions.x, Scalar.Clamp(index / layer, 0, dimensions.z - 1));
    }

    /// <summary>
    /// Clamps the sum, not each axis: x equal to dimensions.x lands in the next row.
    /// </summary>
    public static int Remapping(Vector3Int index, Vector3Int dimensions) => Scalar.Clamp(
        index.x + dimensions.x * (index.y + index.z * dimensions.y), 0, dimensions.x * dimensions.y * dimensions.z - 1);
}
