namespace Lumwick.Orvu.SimWorld;

/// <summary>Gives packed content its library keys and scene-entity ids, and gathers its configuration into archives.</summary>
public sealed class LibraryBuilder : ILibraryKeyGenerator
{
    private readonly List<(string Group, LibrarySerializeContext Context)> _entries = [];

    /// <summary>Takes a document that has been loaded from its source and is about to be stored.</summary>
    /// <exception cref="AuthoredDataException">It holds something that would not survive packing.</exception>
    public void Add(AuthoredDocument document, string groupId)
    {
        if (document.File.HasExtension(AuthoredDocument.SceneExtension))
            SceneEntityIds.Assign(document);

        foreach (var (number, owner) in document.Objects.Index())
        {
            (owner as ILibraryBinaryPackable)?.UpdateKey($"{groupId}#{document.File.Path}:{number}");
            foreach (var context in ContextsOf(owner))
            {
                if (context.LostPlace is { } place)
                    throw document.ErrorAt(owner, $"{place} is not part of the stored configuration. Set it in code.");

                if (context is LibrarySerializeContext { Key: not null } entry)
                    _entries.Add((groupId, entry));
            }
        }
    }

    /// <summary>The archive of each group that has content. Call it when the documents have been stored.</summary>
    public Dictionary<string, byte[]> BuildArchives() => _entries
        .GroupBy(entry => entry.Group, entry => entry.Context)
        .ToDictionary(
            group => group.Key,
            group => LibraryArchiveVer0.Write(group.ToDictionary(context => context.Key!, context => context.DataMap)));

    private static IEnumerable<SerializeContextBase> ContextsOf(object owner) =>
        AuthoredFields.Of(owner.GetType()).All.SelectMany(field => field.Info.GetValue(owner) switch
        {
            SerializeContextBase context => [context],
            IBeforeStore nested and not EngineObject => ContextsOf(nested),
            _ => [],
        });
}
