using System.Security.Cryptography;
using System.Text;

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

    /// <summary>The longest file name that the save holds, in bytes of UTF-8.</summary>
    private const int LongestKey = 248;

    /// <summary>
    /// A key is a file name in the save: with a slash, or a dot after its first character, it would not be read back, and with
    /// a null character, or a longer one, it would not be written. Such an id is escaped, or else stands for itself by its
    /// digest. An id that looks escaped is escaped too, so that no two ids share a key.
    /// </summary>
    private static string KeyOf(string graphId)
    {
        var key = NeedsEscape(graphId)
            ? EscapedKeyPrefix + graphId.Replace("%", "%25").Replace("/", "%2F").Replace(".", "%2E").Replace("\0", "%00")
            : graphId;
        return Encoding.UTF8.GetByteCount(key) <= LongestKey
            ? key
            : EscapedKeyPrefix + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(graphId)));
    }

    private static bool NeedsEscape(string graphId) =>
        graphId.AsSpan().ContainsAny('/', '\0') || graphId.LastIndexOf('.') > 0
        || graphId.StartsWith(EscapedKeyPrefix, StringComparison.Ordinal);

    private QuestGraphData? RecordOf(string graphId) =>
        Data!.Graphs is { } graphs && graphs.TryGetValue(KeyOf(graphId), out var record) ? record : null;
}
