namespace Tarnel.Rendering;

/// <summary>
/// How a distant light's shadow is cut into cascades: their count and the share of the shadow distance of each.
/// </summary>
public sealed class CascadeConfig
{
    [Authored]
    private int m_CascadeCount = 1;

    [Authored]
    private Vector3 m_CascadeSplits = new(1, 0, 0);

    /// <summary>1 to 4.</summary>
    public int CascadeCount { get => m_CascadeCount; set => m_CascadeCount = System.Math.Clamp(value, 1, 4); }

    /// <summary>
    /// The ratios of the first three cascades, none below 0 and a ratio that is not finite counted as 0; a sum above 1 is
    /// brought back to 1 by taking from the last first. Ratios stored in a scene are read as they are, but for one that is
    /// not finite, which reads as 0.
    /// </summary>
    public Vector3 CascadeSplits
    {
        get => new(
            Scalar.FiniteOrZero(m_CascadeSplits.x),
            Scalar.FiniteOrZero(m_CascadeSplits.y),
            Scalar.FiniteOrZero(m_CascadeSplits.z));
        set
        {
            var (x, y, z) = (Ratio(value.x), Ratio(value.y), Ratio(value.z));
            if ((double)x + y + z > 1)
            {
                // Taking the excess from the last first keeps of each ratio at most what the ones before it leave of 1,
                // which needs no sum that could overflow.
                x = MathF.Min(x, 1);
                y = MathF.Min(y, 1 - x);
                z = MathF.Min(z, 1 - x - y);
            }

            m_CascadeSplits = new Vector3(x, y, z);
        }
    }

    private static float Ratio(float value) => MathF.Max(Scalar.FiniteOrZero(value), 0);

}

/// <summary>Sits beside a light and carries what the pipeline needs of it beyond the light itself: its cascades.</summary>
public class TarnelLightComponet : SceneBehaviour
{
    [Authored]
    private CascadeConfig m_Cascade = new();

    [Authored]
    private Light? m_Light;

    public CascadeConfig Cascade => m_Cascade;

    public Light? GetLight() => m_Light.IfAlive();

    public static implicit operator Light?(TarnelLightComponet component) => component.GetLight();

    public void Initialize() => m_Light = m_Light.IfAlive() ?? Node.GetComponent<Light>();

    protected override void OnEnabled() => Initialize();
}
