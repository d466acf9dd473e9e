namespace Tarnel.Rendering;

/// <summary>
/// Draws a unit cube whose shader places it with "_CubeToClip", through a given matrix or a fixed preview camera.
/// </summary>
public static class CubeUtils
{
    private static Mesh? m_Cube;

    static CubeUtils() => Engine.Stopped += static () =>
    {
        Core.Destroy(m_Cube);
        m_Cube = null;
    };

    /// <summary>Eight corners at ±0.5 with w 1, made on first use.</summary>
    public static Mesh Cube => m_Cube.IsAlive() ? m_Cube : m_Cube = CreateCube();

    public static void Draw(CommandList command, Matrix4x4 transform, Material material, int passIndex)
    {
        command.SetGlobalMatrix(Constants.CubeToClipId, transform);
        command.DrawMesh(Cube, Matrix4x4.Identity, material, 0, passIndex);
    }

    /// <summary>Draws the cube turned by rotation, seen from 3 units away with a field of view of 45 degrees.</summary>
    public static void Draw(CommandList command, Quaternion rotation, Material material, int passIndex, bool renderToBackBuffer)
    {
        var projection = Matrix4x4.Perspective(45, 1, 0.03f, 10.03f);
        var device = EngineGraphics.GetGPUProjectionMatrix(projection, !renderToBackBuffer && GraphicsInfo.UVStartsAtTop);
        var view = Matrix4x4.Translate(new Vector3(0, 0, 3));
        view.SetRow(2, -view.GetRow(2));
        Draw(command, device * view * Matrix4x4.Rotate(rotation), material, passIndex);
    }

    private static Mesh CreateCube()
    {
        var mesh = new Mesh { Name = "Cube", HideFlags = HideFlags.HideAndDontSave };
        ReadOnlySpan<Vector4> corners =
        [
            new(-0.5f, -0.5f, -0.5f, 1), new(0.5f, -0.5f, -0.5f, 1), new(0.5f, 0.5f, -0.5f, 1), new(-0.5f, 0.5f, -0.5f, 1),
            new(-0.5f, -0.5f, 0.5f, 1), new(0.5f, -0.5f, 0.5f, 1), new(0.5f, 0.5f, 0.5f, 1), new(-0.5f, 0.5f, 0.5f, 1),
        ];
        mesh.SetVertexData(new VertexLayout(new VertexAttribute(VertexSemantic.Position, 4)), corners);
        mesh.SetTriangles(
        [
            0, 2, 1, 0, 3, 2, 1, 6, 5, 1, 2, 6, 5, 7, 4, 5, 6, 7,
            4, 3, 0, 4, 7, 3, 3, 6, 2, 3, 7, 6, 4, 1, 5, 4, 0, 1,
        ]);
        return mesh;
    }

    public static class Constants
    {
        public static readonly int CubeToClipId = PropertyId.Of("_CubeToClip");
    }
}
