using System.Text.Json;
using Lumwick.Orvu.SimWorld;

namespace Orvu.Packer;

/// <summary>Adds the archives that hold the configuration of entities and stages, and their manifest.</summary>
/// <remarks>
/// Each segment has an archive, and the rest share one. Languages get none of their own: an archive is looked up by the device's
/// language, which need not be the one that a template fell back to.
/// </remarks>
internal sealed class WorldLibraryStep : PackStep
{
    private const string DefaultGroup = "_Default";
    private const string ManifestFile = "dede-manifest.json";

    private readonly LibraryBuilder _library = new();

    public override void Visit(PackJob job, AuthoredDocument document) =>
        _library.Add(document, GroupOf(ContentPart.Of(document.File.Path)));

    public override void End(PackJob job)
    {
        var archives = _library.BuildArchives();
        if (archives.Count == 0)
            return;

        foreach (var part in job.Parts.Where(part => part.Language is null && archives.ContainsKey(GroupOf(part))))
        {
            var folder = part.Segment is null ? "_com" : $"{part.Segment}.seg";
            job.AddStaticFile(part, $"{folder}/simworld/{LibrarySettings.ARCHIVE_NAME}", archives[GroupOf(part)]);
        }

        // The manifest names what to make ready at start-up, when a segment may not be installed yet.
        var manifest = new { groups = archives.Keys.Where(group => group == DefaultGroup) };
        job.AddFile(ContentPart.Default.Key, ManifestFile, JsonSerializer.SerializeToUtf8Bytes(manifest));
    }

    private static string GroupOf(ContentPart part) => part.Segment is null ? DefaultGroup : $"{DefaultGroup}/{part.Segment}.seg";
}
