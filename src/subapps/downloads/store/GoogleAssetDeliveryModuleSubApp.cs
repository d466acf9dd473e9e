/*
 * Connects the store's asset packs to the sub-app system. CanHandle claims a pack by its id,
 * GetTargetDirectory names the folder for it, and OnPackageDownloadComplete afterwards reads the
 * structure found there and records a hash for each part that PartsOfPack lists.
 */
using System.Text.RegularExpressions;
using Lumwick.Orvu.Product;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Takes the store's packs whose ids look like "s12.farm", and records their parts as installed when they arrive.
/// </summary>
public sealed partial class GoogleAssetDeliveryModuleSubApp : IGoogleAssetDeliveryModule
{
    private const int HighFidelity = 1;

    public int Priority => 0;

    [GeneratedRegex(@"^s\d[^.]*\.")]
    private static partial Regex SubAppPackId { get; }

    /// <summary>
    /// "s12.farm" passes; "s12" lacks the dot and "s.farm" the digit, so both fail, as does null.
    /// </summary>
    public bool CanHandle(string id) => id is not null && SubAppPackId.IsMatch(id);

    public string GetTargetDirectory(string subAppId) => SubAppMan.GetData(subAppId).WritableFolder;

    public Task OnPackageDownloadComplete(string id, CancellationToken token)
    {
        var data = SubAppMan.GetData(id);
        if (ReadStructureInfo(data.WritableFolder) is { } structure)
        {
            foreach (var key in PartsOfPack(structure))
            {
                // A part without a hash is skipped, which leaves any hash recorded earlier in
                // place.
                if (structure.GetFileHash(key, isX2: structure.embededType != HighFidelity) is { Length: > 0 } hash)
                    data.IntegrityFileHashes[key] = hash;
            }
        }

        data.SaveFileHashes();
        data.RefreshInfo();
        (SubAppSystem.Manager as ISubAppInfoCaching)?.InvalidateCache(id);
        return Task.CompletedTask;
    }

    /// <summary>A pack holds the code, every language, and the embedded segments with the common one.</summary>
    private static IEnumerable<string> PartsOfPack(SubAppStructInfo structure)
    {
        // Without embedded segments the common one is left out too, leaving the code and the
        // languages.
        string[] segments = structure.embededSegments is [_, ..] embedded ? [NAME_COM_SEGMENT, .. embedded] : [];
        yield return PART_CODE;
        foreach (var language in allLanguages.Prepend(PART_DEFAULT))
        {
            yield return language;
            foreach (var segment in segments)
            {
                // The default language has every segment listed; others only those that the
                // structure supports.
                if (language == PART_DEFAULT || CheckSegmentSupportsLang(structure, segment, language))
                    yield return BuildSegmentIdentifier(segment, language);
            }
        }
    }
}
