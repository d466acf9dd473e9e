namespace Lumwick.Orvu.SimWorld;

/// <summary>The loaded stages by name, and the active one, where entities go when nothing else is said.</summary>
public sealed class StageRegistry : IDisposable
{
    private readonly Dictionary<string, SimWorldStage> _stages = [];

    /// <summary>Unregistering does not change it, but a destroyed stage counts as none.</summary>
    public SimWorldStage? ActiveStage { get => field.IfAlive(); set; }

    /// <summary>False for a saved entity that refuses stages which save nothing, and optionally for one with a parent.</summary>
    public static bool CanLinkToStage(SWEntity ent, SimWorldStage? stage, bool checkParent)
    {
        if (!ent.IsLive() || ent.EntityData is not { parentInfo: var link })
            throw new ArgumentException(nameof(ent));

        stage = stage.IfAlive();
        if (!checkParent || link.parentId == 0)
            return stage is not { IsThinStage: true } || ent.Conf?.persistenceConf?.DontCareThinStage() != false;

        SimWorldMan.Logger.Error(
            ent, $"请先断开entity: {ent.InstanceIdAsString}的父节点：{link.ParentIdAsString()}，再切换到stage：{stage?.StageName ?? "null"}");
        return false;
    }

    public bool CanLinkToStage(SWEntity ent, SimWorldStage? stage) => CanLinkToStage(ent, stage, checkParent: false);

    public bool CanLinkToStage(SWEntity ent, string? stageName) =>
        CanLinkToStage(ent, string.IsNullOrEmpty(stageName) ? ActiveStage : GetStage(stageName));

    /// <summary>The first stage becomes the active one whether it asks to or not.</summary>
    public void RegisterStage(SimWorldStage stage, bool setAsActive)
    {
        RequireAlive(stage);
        RequireFreeName(stage.StageName);
        _stages.Add(stage.StageName, stage);
        if (setAsActive || _stages.Count == 1)
            ActiveStage = stage;
    }

    /// <summary>Leaves alone another stage of the same name.</summary>
    public void UnregisterStage(SimWorldStage? stage)
    {
        if (stage is not null && _stages.GetValueOrDefault(stage.StageName) == stage)
            _stages.Remove(stage.StageName);
    }

    public SimWorldStage? GetStage(string? name) => name is null ? null : _stages.GetValueOrDefault(name).IfAlive();

    public SimWorldStage? GetStageOrDefault(string? name) => (string.IsNullOrWhiteSpace(name) ? null : GetStage(name))
        ?? ActiveStage;

    public void SetActiveStage(SimWorldStage stage)
    {
        RequireAlive(stage);
        if (stage != ActiveStage && stage != GetStage(stage.StageName))
            throw new ArgumentException("stage is not in registered yet");

        ActiveStage = stage;
    }

    public void Dispose() => _stages.Clear();

    internal void RequireFreeName(string name)
    {
        if (_stages.ContainsKey(name))
            throw new ArgumentException($"Stage with name {name} already exists.");
    }

    private static void RequireAlive(SimWorldStage stage)
    {
        if (!stage.IsAlive())
            throw new ArgumentNullException(nameof(stage));
    }
}
