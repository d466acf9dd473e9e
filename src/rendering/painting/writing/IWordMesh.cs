namespace Lumwick.Orvu.Kits;

/// <summary>
/// One stroke of a character that a child writes: its path and tracing data, for the code that follows the pen.
/// </summary>
public abstract class IWordMesh : SceneBehaviour
{
    public Vector3[] PathPoints = [];

    public float PathLength;

    public float[] StrokeProgress = [];

    public List<WordPointData> PathPointDatas = [];

    protected Vector3[] _vertices = [];

    /// <summary>The stroke's vertices as last given to <see cref="CopyVertices"/>.</summary>
    public virtual Vector3[] Vertices => _vertices;

    /// <summary>Gives the stroke the material's look.</summary>
    public abstract void InitMaterial(Material? material);

    /// <summary>Keeps the caller's array as the path.</summary>
    public void CopyPoints(Vector3[] pathPoint) => PathPoints = pathPoint;

    /// <summary>Keeps the caller's array as the vertices.</summary>
    public void CopyVertices(Vector3[] vertices) => _vertices = vertices;
}

/// <summary>The tracing state of one path point.</summary>
public sealed class WordPointData
{
    public int Index { get; set; }

    public int LineIndex { get; set; }

    public Vector3 OriginalPosition { get; set; }

    public float Progress { get; set; }

    public Vector3 ProjectPosition { get; set; }
}
