using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The skeleton of a presenter that follows one entity with buttons. By itself it shows nothing.</summary>
public class InteractionUI : SceneBehaviour
{
    protected readonly Dictionary<string, Button> _buttons = [];

    [Authored]
    protected List<Config> _configs = [];

    private SWEntity? _ent;

    public void SetEntity(SWEntity? ent)
    {
        if (ent == _ent)
            return;

        StopFollowing();
        _ent = ent;
        Reset();
    }

    /// <summary>Destroys the buttons, and follows the entity's clock.</summary>
    public void Reset()
    {
        _ent?.TimeZone?.OnUpdate.RemoveListener(OnUpdate);
        _ent?.TimeZone?.OnUpdate.AddListener(OnUpdate);
        foreach (var button in _buttons.Values)
            button.IfAlive()?.Node.Destroy();

        _buttons.Clear();
    }

    /// <summary>Called in every frame of the followed entity's time zone.</summary>
    protected virtual void OnUpdate(TimeSession time)
    {
    }

    protected override void OnDestroyed() => StopFollowing();

    private void StopFollowing()
    {
        _ent?.TimeZone?.OnUpdate.RemoveListener(OnUpdate);
        _ent = null;
    }

    /// <summary>The button for the interactions that match a name or a piece of metadata.</summary>
    public class Config
    {
        public bool matchName;
        public string? targetName;
        public bool matchMetadata;
        public string? targetMetadata;
        public string? selfName;
        public SceneNode? template;
    }
}
