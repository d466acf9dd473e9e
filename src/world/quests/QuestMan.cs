/*
 * Forwards each call to the quest processor that is registered at that moment and keeps no state
 * of its own. A processor must be registered and not yet destroyed before any method is called,
 * queries included. Otherwise the call throws instead of returning null or false.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The way to the quests. It needs a registered <see cref="CentralQuestProcessor"/>, and never creates one.</summary>
public static class QuestMan
{
    /// <summary>
    /// Looked up anew at every call, so a replaced processor is picked up at once. One that is
    /// destroyed but still registered counts as missing.
    /// </summary>
    private static CentralQuestProcessor Processor =>
        SimWorldMan.GetProcessor<CentralQuestProcessor>() is { Destroyed: false } live
            ? live
            : throw new NullReferenceException("Quest processor is null");

    /// <inheritdoc cref="CentralQuestProcessor.LoadGraph"/>
    public static void LoadGraph(IQuestGraph? graph) => Processor.LoadGraph(graph);

    public static void UnloadGraph(string graphId) => Processor.UnloadGraph(graphId);

    /// <summary>
    /// Throws once the processor is gone, so SimpleQuestLoader, which may be destroyed after the
    /// world, unloads through CentralQuestProcessor.InstanceMaybe instead.
    /// </summary>
    public static void UnloadGraph(IQuestGraph? graph) => Processor.UnloadGraph(graph);

    public static IQuestGraph? GetGraph(string name) => Processor.GetGraph(name);

    public static T? GetGraph<T>(string name) where T : class, IQuestGraph => Processor.GetGraph<T>(name);

    /// <inheritdoc cref="CentralQuestProcessor.TryComplete"/>
    public static void TryComplete(IQuest? quest) => Processor.TryComplete(quest);

    /// <inheritdoc cref="CentralQuestProcessor.SetComplete"/>
    public static void SetComplete(string? graphId, string? questId) => Processor.SetComplete(graphId, questId);

    /// <inheritdoc cref="CentralQuestProcessor.RemoveComplete"/>
    public static void RemoveComplete(string? graphId, string? questId) => Processor.RemoveComplete(graphId, questId);

    public static bool CheckComplete(string? graphId, string? questId) => Processor.CheckComplete(graphId, questId);

    /// <inheritdoc cref="CentralQuestProcessor.Clear(string?)"/>
    public static void Clear(string? graphId) => Processor.Clear(graphId);

    /// <inheritdoc cref="CentralQuestProcessor.Clear()"/>
    public static void Clear() => Processor.Clear();
}
