namespace Lumwick.Orvu.Kits;

/// <summary>A stroke of a character that is made of several meshes, its parts in writing order.</summary>
public sealed class WordMeshMuti : IWordMesh
{
    public List<WordMesh> SubStrokes = [];

    /// <summary>Whether each part has been written, all false after creation and after <see cref="Init"/>.</summary>
    public List<bool> SubStrokesWriteEnd = [];

    public void Init(Material? material)
    {
        ResetFlags();
        InitMaterial(material);
    }

    public override void InitMaterial(Material? material)
    {
        foreach (var part in SubStrokes)
        {
            part.InitMaterial(material);
        }
    }

    protected override void OnCreated() => ResetFlags();

    private void ResetFlags()
    {
        SubStrokesWriteEnd.Clear();
        for (var i = 0; i < SubStrokes.Count; i++)
        {
            SubStrokesWriteEnd.Add(false);
        }
    }
}
