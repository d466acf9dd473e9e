/*
 * Plain default values with no logic: an instance starts with these, and a caller may overwrite
 * the public fields, which check no range. Colours give red, green, blue and alpha as fractions of
 * 1.
 */
namespace Lumwick.Orvu.MathLib;

/// <summary>Sizes and colours for tools that draw curves; nothing at run time reads them.</summary>
public sealed class BezierCurveColorSettings : ConfigAsset
{
    public float anchorSize = 0.15f;
    public float controlSize = 0.2f;
    public float controlLineWidth = 3;
    public float arcRadiusSize = 1.2f;
    public float simulationBodySize = 0.2f;
    public float simulationHeadSize = 0.7f;
    public float simulationForwardSize = 0.7f;
    public Color anchor = new(1, 0.37f, 0.37f, 1);
    public Color anchorHighlighted = new(0.74f, 0.04f, 0.04f, 1);
    public Color anchorSelected = new(1, 1, 1, 1);
    public Color control = new(0.35f, 0.6f, 1, 0.85f);
    public Color controlHighlighted = new(0.2f, 0.2f, 0.75f, 1);
    public Color controlSelected = new(1, 1, 1, 1);
    public Color handleDisabled = new(1, 1, 1, 0.2f);
    public Color controlLine = new(0, 0, 0, 1);
    public Color arcFill = new(1, 1, 1, 0.25f);
    public Color arcWireframe = new(0.5f, 0.5f, 0.5f, 1);
    public Color arcAngleHandle = new(1, 1, 1, 1);
    /// <summary>
    /// Alpha 0 makes this default fully transparent under ordinary alpha blending.
    /// </summary>
    public Color arcRadiusHandle = new(0, 0, 0, 0);
    public Color bezierPath = new(0, 1, 0, 1);
    /// <summary>
    /// Byte channels scaled to fractions: 235 / 255f is about 0.922 and 4 / 255f about 0.016. The f
    /// suffix matters, since integer division would give 0.
    /// </summary>
    public Color normals = new(1, 235 / 255f, 4 / 255f, 1);
    public float normalsLength = 1;
    public Color directions = new(1, 0, 0, 1);
    public float directionsLength = 1;
    public Color simulationBody = new(1, 0.59f, 1, 1);
    public Color simulationHead = new(0.56f, 1, 0, 1);
    public Color simulationForward = new(0, 0.65f, 1, 1);
}
