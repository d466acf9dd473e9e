using Lumwick.Orvu.SubAppSys;

namespace Orvu.Packer;

/// <summary>Packs sub-apps into the folder that the content server serves. Each version has a folder of its own there.</summary>
/// <param name="projectCode">The app's, by which the server knows its main sub-app.</param>
public sealed class Publisher(string servedFolder, string projectCode = Publisher.DefaultProjectCode)
{
    public const string DefaultProjectCode = "orvu";

    private const string CoverDrawing = "cover.svg";
    private const string CoverPicture = "cover.png";

    /// <summary>Offers the sub-app in the server's list, unless it is there as it is.</summary>
    /// <exception cref="PackException">Something is wrong with the sources; what is published is as it was.</exception>
    public PackedSubApp Publish(string sourceFolder, PackOptions? options = null)
    {
        try
        {
            var sources = SourceTree.Read(sourceFolder);
            var description = SubAppDescription.Read(sources);
            var serverId = ServerIdOf(description);
            var release = new Release(servedFolder, serverId, description.Version);
            var packed = SubAppPacker.Pack(sourceFolder, release.FilesFolder, options);
            if (!packed.WasWritten && release.IsListed)
                return packed;

            release.Write(packed, CoverOf(sources));
            return packed with { WasWritten = true };
        }
        catch (PackException failure)
        {
            throw failure.Within(sourceFolder);
        }
    }

    /// <summary>Takes every sub-app but the named ones off the server, so that its list is theirs alone.</summary>
    public void WithdrawAllBut(IEnumerable<SubAppDescription> kept)
    {
        var shelf = Path.Combine(servedFolder, Release.Shelf);
        if (!Directory.Exists(shelf))
            return;

        var keptIds = kept.Select(ServerIdOf).ToHashSet(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(shelf).Where(folder => !keptIds.Contains(Path.GetFileName(folder))))
            Directory.Delete(folder, recursive: true);
    }

    private string ServerIdOf(SubAppDescription description) =>
        description.Id == MainSubAppCtrl.SUBAPP_ID ? $"{projectCode}.{description.Id}" : description.Id;

    private static byte[]? CoverOf(SourceTree sources) => sources.Files.TryGetValue(CoverDrawing, out var drawing)
        ? SvgRasteriser.ToPng(CoverDrawing, drawing)
        : sources.Files.GetValueOrDefault(CoverPicture);
}
