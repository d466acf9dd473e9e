using System.Runtime.InteropServices;

namespace Lumwick.GamePlay;

/// <summary>
/// The kit's interleaved vertex, 36 bytes, laid out as <see cref="VertexLayout.Standard"/>: position, normal, a tangent of four
/// bytes read as 0 to 1, and one pair of texture coordinates.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct StandardVertexAttributes
{
    public Vector3 pos;
    public Vector3 normal;
    public Color32 tangent;
    public Vector2 uv0;

    public float PosX
    {
        readonly get => pos.x;
        set => pos.x = value;
    }

    public float PosY
    {
        readonly get => pos.y;
        set => pos.y = value;
    }

    public float PosZ
    {
        readonly get => pos.z;
        set => pos.z = value;
    }

    public void Set(Vector3 p, Vector3 n, Color32 t, Vector2 uv) => (pos, normal, tangent, uv0) = (p, n, t, uv);
}
