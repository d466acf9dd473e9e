namespace Lumwick.Orvu.Kits;

/// <summary>Turns a view's disabling, its destruction and the back key into settable callbacks.</summary>
public sealed class ViewBinder : SceneBehaviour
{
    public Action? OnViewDisable { get; set; }

    public Action? OnViewDestroy { get; set; }

    /// <summary>Tells whether the back key was used up.</summary>
    public Func<bool>? OnKeyEventBack { get; set; }

    public bool OnKeyboardBack() => OnKeyEventBack?.Invoke() ?? false;

    protected override void OnDisabled() => OnViewDisable?.Invoke();

    protected override void OnDestroyed() => OnViewDestroy?.Invoke();
}
