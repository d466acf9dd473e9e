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
    /// The ratios of the first three cascades, none below 0; a sum above 1 is brought back to 1 by taking from the last first.
    /// </summary>
    public Vector3 CascadeSplits
    {
        get => m_CascadeSplits;
        set
        {
            var (x, y, z) = (System.Math.Max(value.x, 0), System.Math.Max(value.y, 0), System.Math.Max(value.z, 0));
            var excess = x + y + z - 1;
            if (excess > 0)
            {
                var taken = System.Math.Min(z, excess);
                (z, excess) = (z - taken, excess - taken);
                taken = System.Math.Min(y, excess);
                (y, excess) = (y - taken, excess - taken);
                x -= System.Math.Min(x, excess);
            }

            m_CascadeSplits = new Vector3(x, y, z);
        }
    }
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
