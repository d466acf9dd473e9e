namespace Lumwick.Orvu.SubAppSys;

/// <summary>Keeps install and update answers for sub-apps and their segments for about a minute.</summary>
public sealed class SubAppBasicInfoCache(Log.ILogger? logger)
{
    public const int EXPIRE_SECONDS = 60;

    private readonly Dictionary<string, InfoData> _cacheDb = [];

    public InfoData GetSubAppInfo(string id) =>
        _cacheDb.GetValueOrDefault(id) is { Expired: false } info ? info : _cacheDb[id] = new(id, LogInfo);

    public InstallUpdateInfo GetSegmentInfo(string id, string segment)
    {
        var segments = GetSubAppInfo(id).segments;
        return segments.GetValueOrDefault(segment) is { Expired: false } info
            ? info
            : segments[segment] = new(id, segment, LogInfo);
    }

    public void Purge()
    {
        LogInfo("清除子包信息缓存");
        _cacheDb.Clear();
    }

    public void RemoveCache(string id)
    {
        LogInfo($"删除子包信息缓存: {id}");
        _cacheDb.Remove(id);
    }

    public void RemoveCache(string id, string segment)
    {
        LogInfo($"删除子包信息缓存: {id}|{segment}");
        GetSubAppInfo(id).segments.Remove(segment);
    }

    public void LogInfo(object content) => (logger ?? Log.DefaultLogger).Info(content);

    /// <summary>The two answers, each of which may still be unknown.</summary>
    public abstract class Answers(string subject, Action<string> loggerFn)
    {
        // Spread out, so that entries made together do not all expire in one frame.
        private const float Spread = 0.2f;

        private readonly DateTimeOffset _expireTime =
            Time.Clock.GetUtcNow().AddSeconds(EXPIRE_SECONDS * SharedRandom.Range(1 - Spread, 1 + Spread));

        private bool? _installed;
        private bool? _needsUpdate;

        public bool Expired => Time.Clock.GetUtcNow() > _expireTime;

        public bool HasInstallInfo => _installed.HasValue;

        public bool HasUpdateInfo => _needsUpdate.HasValue;

        public bool Installed
        {
            get => _installed ?? false;
            set => _installed = Logged("install", value);
        }

        public bool NeedsUpdate
        {
            get => _needsUpdate ?? false;
            set => _needsUpdate = Logged("update", value);
        }

        private bool Logged(string question, bool answer)
        {
            loggerFn($"设置子包信息缓存({question}), {subject}: {answer}");
            return answer;
        }
    }

    /// <summary>The answers for a whole sub-app, and those for its segments.</summary>
    public sealed class InfoData(string id, Action<object> loggerFn) : Answers(id, loggerFn)
    {
        public readonly Dictionary<string, InstallUpdateInfo> segments = [];

        public string Id { get; } = id;
    }

    /// <summary>The answers for one segment.</summary>
    public sealed class InstallUpdateInfo(string parentId, string segmentName, Action<string> loggerFn)
        : Answers($"{parentId}|{segmentName}", loggerFn)
    {
        public string ParentId { get; } = parentId;

        public string SegmentName { get; } = segmentName;
    }
}
