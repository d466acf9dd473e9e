namespace Orvu.Packer;

/// <summary>Sources as the run time will read them: a drawing is its picture.</summary>
internal sealed class SourceStore(SourceTree sources) : AssetStore
{
    private readonly Dictionary<string, byte[]> _pictures = [];

    public override bool Contains(string path) => sources.Files.ContainsKey(path);

    protected override byte[] ReadFile(string path)
    {
        if (!path.EndsWith(SvgRasteriser.Extension, StringComparison.OrdinalIgnoreCase))
            return sources.Files[path];

        return _pictures.TryGetValue(path, out var picture)
            ? picture
            : _pictures[path] = SvgRasteriser.ToPng(path, sources.Files[path]);
    }
}
