using System.Runtime.InteropServices;

namespace Lumwick.Platform.UI;

/// <summary>A corner of a graphic, in the local space of its rectangle.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 Position = position;
    public Color32 Color = color;
    public Vector2 Uv = uv;

    /// <summary>Free for custom shaders.</summary>
    public Vector4 Uv1;
}

/// <summary>A component that reworks the mesh of the graphic on its node each time that is built.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>The triangles of one graphic.</summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = [];

    /// <summary>Three for each triangle.</summary>
    public List<int> Indices { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddQuad(Rect area, Color32 color, Rect uv)
    {
        var first = Vertices.Count;
        Vertices.Add(new UIVertex(area.Min, color, uv.Min));
        Vertices.Add(new UIVertex(new Vector3(area.XMin, area.YMax), color, new Vector2(uv.XMin, uv.YMax)));
        Vertices.Add(new UIVertex(area.Max, color, uv.Max));
        Vertices.Add(new UIVertex(new Vector3(area.XMax, area.YMin), color, new Vector2(uv.XMax, uv.YMin)));
        Indices.AddRange(first, first + 1, first + 2, first + 2, first + 3, first);
    }

    /// <summary>Appends triangles given as three vertices each.</summary>
    public void AddTriangles(params ReadOnlySpan<UIVertex> corners)
    {
        foreach (var corner in corners)
        {
            Indices.Add(Vertices.Count);
            Vertices.Add(corner);
        }
    }

    /// <summary>Replaces the content of <paramref name="corners"/> with three vertices for each triangle.</summary>
    public void GetTriangles(List<UIVertex> corners)
    {
        corners.Clear();
        foreach (var index in Indices)
            corners.Add(Vertices[index]);
    }
}
