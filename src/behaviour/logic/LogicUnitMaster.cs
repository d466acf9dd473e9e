using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The registry of logic units by id. Registering a unit also hands it to the central runner.</summary>
public static class LogicUnitMaster
{
    private static readonly Dictionary<string, List<LogicInfo>> Units = [];

    private static CentralizedLogicUnitRunnerScript? _runner;

    static LogicUnitMaster() => Engine.Stopped += Cleanup;

    private static CentralizedLogicUnitRunnerScript Runner
    {
        get
        {
            var host = Util.CobmarGlobalSceneNode;
            if (!_runner.IsAlive() || _runner.Node != host)
                _runner = host.GetOrAddComponent<CentralizedLogicUnitRunnerScript>();

            return _runner;
        }
    }

    /// <summary>An id that is taken is refused only when both this registration and an earlier one refuse duplicates.</summary>
    public static void Register(IBasicLogicUnit unit, InitializeContext ctx, bool allowDuplicateId)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (string.IsNullOrEmpty(unit.Id))
            throw new ArgumentNullException("unit.Id");

        if (!Units.TryGetValue(unit.Id, out var records))
            Units[unit.Id] = records = [];

        if (records.Exists(record => record.Unit == unit))
            return;

        if (!allowDuplicateId && records.Exists(record => !record.AllowDuplicateId))
            throw new ArgumentException($"duplicate id: {unit.Id}, root: {ctx.EngineObject?.Name}");

        records.Add(new LogicInfo(unit, ctx.EngineObject, allowDuplicateId));
        Runner.Initialize(unit, ctx);
    }

    public static void Unregister(IBasicLogicUnit? unit, bool disposeUnit)
    {
        if (unit is null)
            return;

        if (unit.Id is { } id && Units.TryGetValue(id, out var records))
            records.RemoveAll(record => record.Unit == unit);

        if (unit is ILogicUnit ticked && _runner.IsAlive())
            _runner.RemoveUnit(ticked);

        if (disposeUnit)
            unit.Dispose();
    }

    /// <summary>The first unit registered under an id.</summary>
    public static IBasicLogicUnit? Get(string id) => Units.GetValueOrDefault(id) is [var first, ..] ? first.Unit : null;

    /// <summary>The units under an id, in registration order.</summary>
    public static IBasicLogicUnit[] GetAll(string id) =>
        Units.TryGetValue(id, out var records) ? [.. records.Select(record => record.Unit)] : [];

    /// <summary>Logs and forgets the units whose owner was destroyed without unregistering them.</summary>
    public static void CheckOrphanUnits()
    {
        foreach (var records in Units.Values.ToArray())
        {
            for (var i = records.Count - 1; i >= 0; i--)
            {
                var (unit, root, _) = records[i];
                if (root.IsAlive())
                    continue;

                records.RemoveAt(i);
                DLog.LogError($"发现父对象已经删除了的逻辑单元: {unit.Id}: {unit.Name}, ({unit.GetType().Name})");
            }
        }
    }

    /// <summary>Forgets the ids that no unit uses any more.</summary>
    public static void PurgeEmptyList()
    {
        foreach (var (id, records) in Units)
        {
            if (records.Count == 0)
                Units.Remove(id);
        }
    }

    /// <summary>Empties the registry. Units that still live go on being ticked.</summary>
    public static void Cleanup() => Units.Clear();

    private readonly record struct LogicInfo(IBasicLogicUnit Unit, EngineObject? Root, bool AllowDuplicateId);
}
