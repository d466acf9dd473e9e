namespace Lumwick.Platform.UI;

/// <summary>Runs the input module on its node ahead of all other frame callbacks, and keeps the selection.</summary>
[ExecutionOrder(ExecutionOrderAttribute.First)]
public sealed class EventSystem : SceneBehaviour
{
    private static readonly List<EventSystem> Active = [];

    private bool _selecting;

    /// <summary>The one at work: of several enabled ones, the oldest.</summary>
    public static EventSystem? Current => Active.Count > 0 ? Active[0] : null;

    /// <summary>How many pixels a pressed pointer moves before it drags.</summary>
    [Authored]
    public int DragThreshold { get; set; } = 10;

    /// <summary>Whether keys send move, submit and cancel to the selected node.</summary>
    [Authored]
    public bool SendNavigationEvents { get; set; } = true;

    [Authored]
    public SceneNode? FirstSelected { get; set; }

    public SceneNode? Selected
    {
        get => field.IfAlive();
        private set;
    }

    public InputModule? CurrentModule { get; private set; }

    public bool HasFocus => Engine.HasFocus;

    /// <summary>The current event system; without one, a new one with the standard input module.</summary>
    public static EventSystem GetOrCreate()
    {
        if (Current is { } current)
            return current;

        var node = new SceneNode(nameof(EventSystem));
        var created = node.AddComponent<EventSystem>();
        node.AddComponent<StandardInputModule>();
        return created;
    }

    /// <summary>Moves the selection. It cannot be moved again by a handler that is being told of the change.</summary>
    public void Select(SceneNode? node, BaseEventData? cause = null)
    {
        if (node == Selected)
            return;

        if (_selecting)
        {
            EngineLog.Error($"'{node?.Name}' cannot be selected while the selection is changing.", this);
            return;
        }

        _selecting = true;
        cause ??= new BaseEventData(this);
        UIEvents.Deselect.Send(Selected, cause);
        Selected = node;
        UIEvents.Select.Send(node, cause);
        _selecting = false;
    }

    /// <summary>Replaces the content of <paramref name="results"/> with all that lies under the pointer, front first.</summary>
    public void RaycastAll(PointerEventData pointer, List<RaycastResult> results)
    {
        results.Clear();
        for (var i = 0; i < PointerRaycaster.Active.Count; i++)
            PointerRaycaster.Active[i].Raycast(pointer, results);

        // The sort is not stable: without distinct places, equal hits would swap from one frame to the next.
        for (var i = 0; i < results.Count; i++)
            results[i] = results[i] with { Index = i };

        results.Sort(RaycastResult.FrontFirst);
    }

    /// <inheritdoc cref="RaycastAll(PointerEventData, List{RaycastResult})"/>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) =>
        RaycastAll(new PointerEventData(this) { Position = screenPoint }, results);

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled()
    {
        SwitchTo(null);
        Active.Remove(this);
    }

    protected override void OnFrame()
    {
        if (Current != this)
            return;

        using var modules = ActiveComponents<InputModule>.Of(Node);
        InputModule? wanted = null;
        InputModule? fallback = null;
        foreach (var module in modules)
        {
            module.UpdateModule();
            if (wanted is null && module.ShouldActivateModule())
                wanted = module;

            if (fallback is null || module == CurrentModule)
                fallback = module;
        }

        SwitchTo(wanted ?? fallback);
        CurrentModule?.Process();
    }

    private void SwitchTo(InputModule? module)
    {
        if (module == CurrentModule)
            return;

        CurrentModule?.DeactivateModule();
        CurrentModule = module;
        module?.ActivateModule();
    }
}
