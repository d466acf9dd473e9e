namespace Tarnel.Rendering.SoftBodies;

/// <summary>Pushes the finished strand arrays of a head into its mesh.</summary>
public static class HeadCalculate
{
    /// <summary>
    /// Sets colours, positions and first texture coordinates on the renderer's shared mesh, and hands the mesh back to it.
    /// </summary>
    public static void UpdateMeshValues(SkinnedMeshRenderer meshRenderer, Color[] colors, Vector3[] vertices, Vector2[] uvs)
    {
        ArgumentNullException.ThrowIfNull(meshRenderer);
        if (meshRenderer.SharedMesh is not { } mesh)
            return;

        mesh.SetColors(colors);
        mesh.SetVertices(vertices);
        mesh.SetUvs(uvs);
        meshRenderer.SharedMesh = mesh;
    }
}
