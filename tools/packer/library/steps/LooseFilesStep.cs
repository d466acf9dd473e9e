using System.Text.Json;

namespace Orvu.Packer;

/// <summary>Adds the sources that stay files of their own: settings, videos and static files.</summary>
internal sealed class LooseFilesStep : PackStep
{
    public override void Begin(PackJob job)
    {
        foreach (var (path, bytes) in job.Sources.Files)
        {
            switch (SubAppLayout.RoleOf(path))
            {
                case SourceRole.Settings:
                    job.AddFile(PackedSubApp.CodePart, path, ToPlainJson(job.Sources, path));
                    break;
                case SourceRole.Static:
                    job.AddStaticFile(ContentPart.Of(path), ContentPart.AddressOf(path), bytes, PlaceOf(path));
                    break;
            }
        }
    }

    /// <summary>Sources may have comments and trailing commas, which the readers of these files do not expect.</summary>
    private static byte[] ToPlainJson(SourceTree sources, string path)
    {
        using var store = new SourceStore(sources);
        try
        {
            return JsonSerializer.SerializeToUtf8Bytes(DataValue.Parse(store.Open(path)).Json);
        }
        catch (AuthoredDataException failure)
        {
            throw new PackException(failure.Message);
        }
    }

    private static string PlaceOf(string sourcePath)
    {
        var (part, rest) = ContentPart.Split(sourcePath);
        return part.Segment is null && rest.Split('/', 2) is [SubAppLayout.VideoFolder, var film]
            ? $"{part.VideoFolder}/{film}"
            : $"{part.Folder}/{part.AddressPrefix}{rest}";
    }
}
