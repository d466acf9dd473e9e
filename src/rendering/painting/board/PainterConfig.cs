namespace Tarnel.Rendering;

/// <summary>
/// One painter of a board layer: the brushes a stroke cycles through and how each stamp is scattered and grown.
/// </summary>
public sealed class PainterConfig : ConfigAsset
{
    [Authored] private float m_FadeTime;

    public Color BaseColor = Color.White;

    public PaintingBrushConfig[] Brushes = [];

    public float MinimumScale = 1;

    public float MaximumScale = 1;

    public float MinimumAngle;

    public float MaximumAngle;

    public float InitSpeed;

    public float InitScale;

    public int StepOffset;

    public Vector4 CurveParams;

    public bool FlipY;

    public bool ForcePaintEnd;

    public bool ForceContinue;

    public Material? PaintMaterial;

    /// <summary>Seconds a stamp of a dynamic layer animates; 0 for any value at or below 0.</summary>
    public float FadeTime
    {
        get => m_FadeTime;
        set => m_FadeTime = value <= 0 ? 0 : value;
    }

    /// <summary>Makes the brush images that are not ready yet.</summary>
    public void OnEnable()
    {
        foreach (var brush in Brushes)
        {
            if (brush is { IsInitialized: false })
            {
                brush.Initialize();
            }
        }
    }
}
