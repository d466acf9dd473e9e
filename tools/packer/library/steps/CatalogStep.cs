namespace Orvu.Packer;

/// <summary>Adds a bundle for each part, the manifest of their dependencies, the main catalog and one for each segment.</summary>
internal sealed class CatalogStep : PackStep
{
    public override void End(PackJob job)
    {
        PackException.ThrowIfAny([.. job.Assets.SelectMany(FindUnsafeUses), .. FindAddressClashes(job)]);
        var bundles = job.Assets.GroupBy(asset => ContentPart.Of(asset.Path)).ToDictionary(assets => assets.Key, Bundle.Of);
        foreach (var (part, bundle) in bundles)
        {
            var files = bundle.Assets.ToDictionary(asset => asset.Path, asset => asset.Bytes);
            job.AddFile(part.Key, part.BundlePath, BundleFile.Write(part.BundlePath, [.. NamesOfNeeded(part)], files));
        }

        var manifest = AssetBundleManifest.WriteBundle(bundles.Keys.Select(part => (part.BundlePath, NamesOfNeeded(part))));
        job.AddFile(ContentPart.Default.Key, AssetBundleManifest.BundleName, manifest);

        foreach (var owner in job.Parts.Where(part => part.Language is null))
        {
            var path = owner.Segment is null ? "catalog.json" : $"{owner.Folder}/{owner.Segment}.seg.catalog.json";
            job.AddFile(owner.Key, path, CatalogFile.Write(BuildCatalog(job, owner.Segment, bundles)));
        }

        IEnumerable<string> NamesOfNeeded(ContentPart part) =>
            WithNeeded(part, bundles).Skip(1).Select(needed => needed.BundlePath);
    }

    private static IEnumerable<string> FindUnsafeUses(ImportedAsset asset) =>
        from used in asset.Uses
        where !ContentPart.Of(asset.Path).CanUse(ContentPart.Of(used))
        select $"{asset.Path}: It refers to \"{used}\", which may not be installed. Load that by its key instead.";

    private static IEnumerable<string> FindAddressClashes(PackJob job) =>
        from address in job.Assets.Select(asset => ContentPart.AddressOf(asset.Path))
            .Concat(job.StaticFiles.Select(file => file.Address))
            .CountBy(address => address)
        where address.Value > 1 || ContentCatalog.IsBundleAddress(address.Key)
        select $"{address.Key}: {(address.Value > 1 ? "Two files have this address." : "Only a bundle's address may end so.")}";

    /// <summary>A part, then those that it needs, directly or not. Parts cannot need each other in a circle.</summary>
    private static IEnumerable<ContentPart> WithNeeded(ContentPart part, Dictionary<ContentPart, Bundle> bundles) =>
        bundles[part].Needs.SelectMany(needed => WithNeeded(needed, bundles)).Prepend(part).Distinct();

    private static ContentCatalog BuildCatalog(PackJob job, string? segment, Dictionary<ContentPart, Bundle> bundles)
    {
        var appId = job.Description.Id;
        var parts = job.Parts.Where(part => part.Segment == segment).ToList();
        var locations = new List<ResourceLocation>();
        foreach (var part in parts.Where(bundles.ContainsKey))
        {
            var needed = WithNeeded(part, bundles).Select(other => FileAt(other.BundlePath, other.BundlePath)).ToList();
            locations.AddRange(needed);
            locations.AddRange(bundles[part].Assets.Select(asset =>
                new ResourceLocation(ContentPart.AddressOf(asset.Path), asset.Path, ResourceProvider.Bundled)
                {
                    ResourceTypes = asset.Types,
                    Dependencies = needed,
                }));
        }

        var staticFiles = job.StaticFiles.Where(file => file.Part.Segment == segment);
        locations.AddRange(staticFiles.Select(file => FileAt(file.Address, file.Path)));

        // The fallback language is chosen from the main catalog, also for the keys of segments.
        var languages = (segment is null ? job.Parts : parts).Select(part => part.Language).OfType<string>().Distinct();
        return new(segment ?? ContentCatalog.MainId, appId, [.. languages], locations.DistinctBy(location => location.Name));

        ResourceLocation FileAt(string address, string path) => new(
            address,
            $"#{appId}#/{path}",
            ContentCatalog.IsBundleAddress(address) ? ResourceProvider.Bundle : ResourceProvider.File);
    }

    /// <param name="Needs">The other parts that its assets refer to.</param>
    private sealed record Bundle(List<ImportedAsset> Assets, List<ContentPart> Needs)
    {
        public static Bundle Of(IGrouping<ContentPart, ImportedAsset> assets) =>
            new([.. assets], [.. assets.SelectMany(asset => asset.Uses).Select(ContentPart.Of).Except([assets.Key])]);
    }
}
