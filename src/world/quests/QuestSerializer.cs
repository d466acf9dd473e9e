namespace Lumwick.Orvu.SimWorld;

/// <summary>Remembers which quests are complete. Case counts in all ids.</summary>
public interface IQuestSerializer
{
    bool Check(string graphId, string questId);

    void Set(string graphId, string questId);

    void Remove(string graphId, string questId);

    void Clear(string graphId);

    void Clear();
}

/// <summary>Keeps the completions in a world save file, which takes every change as it is made.</summary>
public sealed class QuestSerializer(string id) : SimWorldTidewrack<QuestData>(id), IQuestSerializer
{
    /// <summary>Sets escaped keys apart from the ids that are their own keys. It is in stored files.</summary>
    private const string EscapedKeyPrefix = "%%";

    public bool Check(string graphId, string questId) => RecordOf(graphId)?.CompletedQuests?.ContainsKey(questId) == true;

    public void Set(string graphId, string questId)
    {
        Require.NotEmpty(graphId);
        Require.NotEmpty(questId);
        if (Data!.Graphs is null)
            Data.SetGraphs([]);

        if (RecordOf(graphId) is not { } record)
            Data.Graphs![KeyOf(graphId)] = record = new();

        if (record.CompletedQuests is null)
            record.SetCompletedQuests([]);

        record.CompletedQuests![questId] = true;
    }

    public void Remove(string graphId, string questId) => RecordOf(graphId)?.CompletedQuests?.Remove(questId);

    public void Clear(string graphId) => Data!.Graphs?.Remove(KeyOf(graphId));

    public void Clear() => Data!.SetGraphs([]);

    /// <summary>
    /// A key is a file name in the save: with a slash, or a dot after its first character, it would not be read back.
    /// An id that looks escaped is escaped too, so that no two ids share a key.
    /// </summary>
    private static string KeyOf(string graphId) => NeedsEscape(graphId)
        ? EscapedKeyPrefix + graphId.Replace("%", "%25").Replace("/", "%2F").Replace(".", "%2E")
        : graphId;

    private static bool NeedsEscape(string graphId) =>
        graphId.Contains('/') || graphId.LastIndexOf('.') > 0 || graphId.StartsWith(EscapedKeyPrefix, StringComparison.Ordinal);

    private QuestGraphData? RecordOf(string graphId) =>
        Data!.Graphs is { } graphs && graphs.TryGetValue(KeyOf(graphId), out var record) ? record : null;
}
