namespace Lumwick.Orvu.Kits;

/// <summary>The root of a character that a child writes: its strokes in writing order and its strokes of several parts.</summary>
public sealed class WriteWord : SceneBehaviour
{
    public WordMesh[] Strokes = [];

    public List<WordMeshMuti> WordMeshMutis = [];

    /// <summary>Prepares every stroke with the material and colour.</summary>
    public void Init(Material? material, Color color)
    {
        foreach (var stroke in Strokes)
        {
            stroke.Init(color, material);
        }

        InitMutis(material);
    }

    /// <summary>Prepares one stroke, and the first stroke of several parts that holds it.</summary>
    public void Init(int stroke, Material? material, Color color)
    {
        var mesh = Strokes[stroke];
        mesh.Init(color, material);
        foreach (var group in WordMeshMutis)
        {
            if (group.SubStrokes.Contains(mesh))
            {
                group.Init(material);
                return;
            }
        }
    }

    public void InitMutis(Material? material)
    {
        foreach (var group in WordMeshMutis)
        {
            group.Init(material);
        }
    }

    /// <summary>
    /// Finds the strokes in the node tree, gives each a stroke component and a mesh collider, and orders them so that the
    /// parts of a stroke of several parts follow its first part.
    /// </summary>
    public void InitBase()
    {
        Transform.localPosition = Vector3.Zero;
        Transform.localRotation = Quaternion.Identity;
        Transform.localScale = Vector3.One;
        var found = new List<WordMesh>();
        foreach (var renderer in Node.GetComponentsBelow<MeshRenderer>())
        {
            var stroke = renderer.GetComponent<WordMesh>() ?? renderer.Node.AddComponent<WordMesh>();
            (stroke.WordMeshFilter, stroke.WordMeshRender) = (renderer, renderer);
            var collider = renderer.GetComponent<MeshCollider>() ?? renderer.Node.AddComponent<MeshCollider>();
            collider.Mesh = renderer.SharedMesh;
            found.Add(stroke);
        }

        WordMeshMutis = Node.GetComponentsBelow<WordMeshMuti>();
        found.RemoveAll(stroke => WordMeshMutis.Exists(group => group.SubStrokes.IndexOf(stroke) > 0));
        var ordered = new List<WordMesh>(found.Count);
        foreach (var stroke in found)
        {
            ordered.Add(stroke);
            foreach (var group in WordMeshMutis)
            {
                if (group.SubStrokes.Count > 0 && group.SubStrokes[0] == stroke)
                {
                    ordered.AddRange(group.SubStrokes.Skip(1));
                }
            }
        }

        Strokes = [.. ordered];
    }

    protected override void OnCreated() => WordMeshMutis = Node.GetComponentsBelow<WordMeshMuti>();
}

/// <summary>The spline that the writing game traces strokes along.</summary>
public static class WriteUtility
{
    /// <summary>The point at t (0 to 1) on the uniform Catmull-Rom segment from p1 to p2.</summary>
    public static Vector3 CatmullRomPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var (t2, t3) = (t * t, t * t * t);
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
