namespace Tarnel.Rendering;

/// <summary>
/// Opens a clear circle in the plane fog around its node: clear within the inner radius, fading out to the fade radius.
/// </summary>
public sealed class PlaneFogUnit : SceneBehaviour
{
    [Authored] private float m_InnerRadius = 1;
    [Authored] private float m_FadeRadius = 2;

    public float InnerRadius { get => m_InnerRadius; set => m_InnerRadius = System.Math.Max(value, 0); }

    public float FadeRadius { get => m_FadeRadius; set => m_FadeRadius = System.Math.Max(value, 0); }

    protected override void OnEnabled() => PlaneFogManager.Register(this);

    protected override void OnDisabled() => PlaneFogManager.Unregister(this);
}
