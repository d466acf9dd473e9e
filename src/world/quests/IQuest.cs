namespace Lumwick.Orvu.SimWorld;

/// <summary>Whether a quest's triggers are registered. For completion, ask <see cref="QuestMan.CheckComplete"/>.</summary>
public enum Status
{
    Ready,
    Running,
}

/// <summary>A named list of quests, which are loaded and unloaded together.</summary>
public interface IQuestGraph
{
    string? Id { get; }

    IReadOnlyList<IQuest> Quests { get; }
}

/// <summary>A goal whose completion is saved under its own id and that of its graph.</summary>
public interface IQuest
{
    string? Id { get; }

    IQuestGraph? ParentGraph { get; }

    IQuestConf? Conf { get; }

    Status Status { get; }

    void SetStatus(Status status);

    void SetParentGraph(IQuestGraph parent);
}

/// <summary>Says what completes a quest.</summary>
public interface IQuestConf
{
    IQuest? Quest { get; }

    void SetQuest(IQuest quest);
}

/// <summary>Arms and disarms the quest configurations of one type.</summary>
public interface IQuestConfHandler
{
    void Handle(IQuestConf conf);

    void UnHandle(IQuestConf conf);
}
