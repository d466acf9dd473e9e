namespace Lumwick.Orvu.SimWorld;

/// <summary>An authored quest. Its title and description are for the sub-app to show.</summary>
public class SimpleQuest : IQuest
{
    public string? id;
    public string? title;
    public string? desc;
    public IQuestConf? conf;

    public string? Id => id;

    public IQuestConf? Conf => conf;

    public IQuestGraph? ParentGraph { get; private set; }

    public Status Status { get; private set; }

    public void SetStatus(Status status) => Status = status;

    public void SetParentGraph(IQuestGraph parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ParentGraph = parent;
        conf?.SetQuest(this);
    }
}
