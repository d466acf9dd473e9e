using System.Text.Json;
using System.Text.Json.Serialization;
using Lumwick.Orvu;

namespace Orvu.Packer;

/// <summary>Adds the entries, version, integrity and structure files. It comes last, since it hashes all the others.</summary>
internal sealed class DescriptionStep : PackStep
{
    public const string StructureFile = "app.struct.json";

    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>Downloads come in two fidelities. The packer makes one, which serves as both.</summary>
    private static readonly string[] Fidelities = ["x2_", "x4_"];

    public override void End(PackJob job)
    {
        var description = job.Description;
        CheckEntries(job);
        var entries = description.Entries.Select(entry => new { label = entry.Label, resKey = entry.ResKey });
        var version = new { version = description.Version, revision = description.Revision, branch = description.Branch };
        job.AddFile(PackedSubApp.CodePart, "entries.json", Write(entries));
        job.AddFile(PackedSubApp.CodePart, "app.version.json", Write(version));

        var files = job.Files;
        var hashes = PackedSubApp.KeysOf(files)
            .ToDictionary(key => key, key => PackedSubApp.HashOf(PackedSubApp.Archive(files, key)));
        job.AddFile(partKey: null, "integrity.dat", Write(hashes));
        job.AddFile(partKey: null, StructureFile, WriteStructure(job.Parts, hashes));
    }

    private static void CheckEntries(PackJob job)
    {
        var scenes = job.Assets.Where(asset => asset.Types.Contains(typeof(SceneHandle).FullName)).ToList();
        PackException.ThrowIfAny(
            from entry in job.Description.Entries.Index()
            let key = entry.Item.ResKey
            where !scenes.Exists(scene => Names(key, scene.Path))
            select $"{SubAppLayout.DescriptionFile}: entries[{entry.Index}].resKey: There is no scene \"{key}\".");

        static bool Names(string key, string scene) =>
            ContentPart.AddressOf(scene) == (key.StartsWith('$') ? key.Replace("$", ContentPart.Of(scene).AddressPrefix) : key)
            && (!key.StartsWith('$') || ContentPart.Of(scene).Language is not null);
    }

    private static byte[] WriteStructure(IReadOnlyList<ContentPart> parts, Dictionary<string, string> hashes)
    {
        var segments = parts.Where(part => part.Segment is not null)
            .GroupBy(part => part.Segment!, part => part.Language)
            .ToList();
        var presetHashes =
            from hash in hashes
            from prefix in hash.Key == PackedSubApp.CodePart ? [""] : Fidelities
            select KeyValuePair.Create(prefix + hash.Key, hash.Value);

        return Write(new
        {
            fileVersion = 1,
            languages = parts.Where(part => part.Segment is null).Select(part => part.Language).OfType<string>(),
            langSegments = Array.Empty<string>(),
            langSegmentMap = segments.ToDictionary(segment => segment.Key, segment => segment.OfType<string>().Sum(BitOf)),
            embededSegments = segments.Select(segment => segment.Key),
            resourceType = "normal",
            embededType = 0,
            presetFileHashes = presetHashes.ToDictionary(),
            IsNormal = true,
            IsPartial = false,
            IsLegacy = false,
        });
    }

    private static int BitOf(string language) => 1 << (int)AppLanguages.ToEnum(language);

    private static byte[] Write(object value) => JsonSerializer.SerializeToUtf8Bytes(value, Json);
}
