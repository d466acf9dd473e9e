using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Owns the loaded graphs and the saved completions. A sub-app with quests registers it, and the
/// <see cref="QuestTriggerProcessor"/>, after the world's set-up. Bad graphs and ids are logged, not raised.
/// </summary>
public sealed class CentralQuestProcessor : SingletonProcessor<CentralQuestProcessor>
{
    private const string SaveId = "CentralQuestProcessor";

    private readonly Logger _logger = LoggerMan.GetOrCreateLogger(nameof(CentralQuestProcessor));
    private readonly Dictionary<string, IQuestGraph> _questGraphs = [];
    private readonly Dictionary<Type, IQuestConfHandler> _confHandlers =
        new() { [typeof(EntityQuestConf)] = new AutomationQuestConf() };
    private readonly QuestSerializer _serializer = new(SaveId);

    /// <summary>Opens and loads the saved completions.</summary>
    /// <exception cref="UnableToLoadDataException">
    /// Neither their file nor a backup can be read, and no new file can be made; or the records of the file cannot be read
    /// and no backup may take its place yet. The inner exception says why.
    /// </exception>
    /// <exception cref="IOException">
    /// Their file is open elsewhere, or it would not open and no backup may take its place yet, as it cannot be kept aside
    /// first: the message says which.
    /// </exception>
    public CentralQuestProcessor()
    {
        try
        {
            _serializer.Load();
        }
        catch
        {
            // Nobody else gets hold of this processor, to close its file and withdraw it.
            Dispose();
            throw;
        }
    }

    /// <summary>Arms the graph's quests that are not complete.</summary>
    public void LoadGraph(IQuestGraph? graph)
    {
        if (graph is null)
        {
            _logger.Error("graph is null");
        }
        else if (string.IsNullOrEmpty(graph.Id))
        {
            _logger.Error("graph id is null");
        }
        else if (GetGraph(graph.Id) is not { } loaded)
        {
            Arm(graph);
            _questGraphs.Add(graph.Id, graph);
        }
        else if (loaded == graph)
        {
            _logger.Warning($"graph: {graph.Id} 已经加载");
        }
        else
        {
            _logger.Exception(new DuplicateQuestGraphExceptions(graph.Id));
        }
    }

    public void UnloadGraph(string graphId)
    {
        if (GetGraph(graphId) is not { } graph)
            return;

        foreach (var quest in graph.Quests)
            Disarm(quest);

        _questGraphs.Remove(graphId);
    }

    public void UnloadGraph(IQuestGraph? graph)
    {
        if (graph is null)
            _logger.Error("graph is empty");
        else if (GetGraph(graph.Id!) == graph)
            UnloadGraph(graph.Id!);
        else
            _logger.Error($"graph {graph.Id}，不在已加载的队列当中");
    }

    public IQuestGraph? GetGraph(string name) => _questGraphs.GetValueOrDefault(name);

    public T? GetGraph<T>(string name) where T : class, IQuestGraph => (T?)GetGraph(name);

    /// <summary>Completes a quest of a loaded graph, unless it is complete already.</summary>
    public void TryComplete(IQuest? quest)
    {
        if (quest is null)
            _logger.Warning("quest is null");
        else if (quest.ParentGraph is not { } graph)
            _logger.Warning($"quest: {quest.Id}'s parent graph is null");
        else if (!_questGraphs.ContainsValue(graph))
            _logger.Warning($"quest: {quest.Id}的parent graph: {graph.Id}, 不在当前加载的列表中");
        else if (!CheckComplete(graph.Id, quest.Id))
            SetComplete(graph.Id, quest.Id);
    }

    /// <summary>Saves and announces a completion, also a repeated one or one of a graph that is not loaded.</summary>
    public void SetComplete(string? graphId, string? questId)
    {
        if (!IsGiven(graphId) || !IsGiven(questId))
            return;

        _serializer.Set(graphId, questId);
        QuestSignalHelper.Emit(QuestSignalHelper.EVENT_COMPLETE, graphId, questId);
    }

    public bool CheckComplete(string? graphId, string? questId) =>
        IsGiven(graphId) && IsGiven(questId) && _serializer.Check(graphId, questId);

    /// <summary>Forgets a completion, so that the quest can be completed again.</summary>
    public void RemoveComplete(string? graphId, string? questId)
    {
        if (!IsGiven(graphId) || !IsGiven(questId))
            return;

        _serializer.Remove(graphId, questId);
        if (GetGraph(graphId) is { } graph && graph.Quests.FirstOrDefault(quest => quest.Id == questId) is { } found)
            Arm(graph, found);
    }

    /// <summary>Forgets the completions of one graph.</summary>
    public void Clear(string? graphId)
    {
        if (!IsGiven(graphId))
            return;

        _serializer.Clear(graphId);
        if (GetGraph(graphId) is { } graph)
            Arm(graph);
    }

    /// <summary>Forgets every completion.</summary>
    public void Clear()
    {
        _serializer.Clear();
        foreach (var graph in _questGraphs.Values)
            Arm(graph);
    }

    protected override void OnDispose()
    {
        // A graph is content and may outlive the world. Left running, its quests would be skipped by the next load.
        foreach (var quest in _questGraphs.Values.SelectMany(graph => graph.Quests))
            quest.SetStatus(Status.Ready);

        _questGraphs.Clear();
        _serializer.Dispose();
        base.OnDispose();
    }

    private bool IsGiven([NotNullWhen(true)] string? id, [CallerArgumentExpression(nameof(id))] string? name = null)
    {
        if (!string.IsNullOrEmpty(id))
            return true;

        _logger.Error($"{name} is empty");
        return false;
    }

    private void Arm(IQuestGraph graph)
    {
        foreach (var quest in graph.Quests)
            Arm(graph, quest);
    }

    private void Arm(IQuestGraph graph, IQuest quest)
    {
        if (quest.Status == Status.Running)
            return;

        quest.SetParentGraph(graph);
        if (CheckComplete(graph.Id, quest.Id))
            return;

        if (string.IsNullOrEmpty(quest.Id))
        {
            _logger.Error("quest id is empty");
        }
        else if (quest.Conf is not { } conf)
        {
            _logger.Error($"quest: {quest.Id} 未设置QuestConf配置");
        }
        else if (HandlerFor(conf) is { } handler)
        {
            handler.Handle(conf);
            quest.SetStatus(Status.Running);
        }
    }

    private void Disarm(IQuest quest)
    {
        if (quest.Status == Status.Ready || quest.Conf is not { } conf || HandlerFor(conf) is not { } handler)
            return;

        handler.UnHandle(conf);
        quest.SetStatus(Status.Ready);
    }

    private IQuestConfHandler? HandlerFor(IQuestConf conf)
    {
        if (!_confHandlers.TryGetValue(conf.GetType(), out var handler))
            _logger.Error($"无法找到符合类型{conf.GetType()}的QuestConfHandler");

        return handler;
    }
}

/// <summary>Another graph with the same id is loaded already.</summary>
public sealed class DuplicateQuestGraphExceptions(string? graphId, Exception? innerException = null)
    : Exception($"相同id：{graphId ?? "null"}的graph已经被注册了", innerException);
