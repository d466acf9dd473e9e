namespace Lumwick.Platform;

/// <summary>
/// Draws a path of points as a band that turns its face to each camera. Width and colour run along the path from 0 at its start
/// to 1 at its end, by distance.
/// </summary>
public abstract class StrokeRenderer : Renderer
{
    private readonly Ribbon _ribbon = new();
    private Mesh? _drawn;

    /// <summary>The width along the path, times <see cref="WidthMultiplier"/>.</summary>
    [Authored]
    public KeyframeCurve WidthCurve { get; set; } = KeyframeCurve.Constant(0, 1, 1);

    [Authored]
    public float WidthMultiplier { get; set; } = 1;

    [Authored]
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Points on the arc of each round corner; 0 leaves corners sharp.</summary>
    [Authored]
    public int CornerVertices { get; set => field = Math.Max(value, 0); }

    /// <summary>Points on the arc of each round end; 0 leaves the ends square.</summary>
    [Authored]
    public int CapVertices { get; set => field = Math.Max(value, 0); }

    /// <summary>Sets the width curve to run straight from this width at the start to <see cref="EndWidth"/>.</summary>
    public float StartWidth
    {
        get => WidthCurve.Evaluate(0) * WidthMultiplier;
        set => SetWidths(value, EndWidth);
    }

    public float EndWidth
    {
        get => WidthCurve.Evaluate(1) * WidthMultiplier;
        set => SetWidths(StartWidth, value);
    }

    /// <summary>Sets the gradient to run from this colour at the start to <see cref="EndColor"/>.</summary>
    public Color StartColor
    {
        get => ColorGradient.Evaluate(0);
        set => ColorGradient = Gradient.Between(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1);
        set => ColorGradient = Gradient.Between(StartColor, value);
    }

    public override Bounds Bounds => Ribbon.Measure(WorldPoints, MaxWidth);

    /// <summary>The points as drawn, in world space, valid until they next change.</summary>
    protected abstract ReadOnlySpan<Vector3> WorldPoints { get; }

    protected override Material DefaultMaterial => Material.DefaultSprite;

    private float MaxWidth
    {
        get
        {
            var widest = 0f;
            foreach (var key in WidthCurve.keys)
            {
                widest = Math.Max(widest, Math.Abs(key.value));
            }

            return widest * Math.Abs(WidthMultiplier);
        }
    }

    /// <summary>
    /// Writes the band as a camera sees it into a mesh: in world space, or with <paramref name="useTransform"/> in the node's
    /// space, so that it lands in the same place under the node's matrix. Without a camera it faces the main one.
    /// </summary>
    public void BakeMesh(Mesh mesh, Camera? camera, bool useTransform = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var view = Ribbon.View.Of(camera ?? Camera.Main);
        _ribbon.Build(WorldPoints, view, this, mesh, useTransform ? Transform.WorldToLocal : Matrix4x4.Identity, useTransform);
    }

    public void BakeMesh(Mesh mesh, bool useTransform = false) => BakeMesh(mesh, null, useTransform);

    /// <summary>Whether the curves start at the last point, as a trail's do at its node.</summary>
    private protected virtual bool StartsAtLastPoint => false;

    internal float WidthAt(float share) => WidthCurve.Evaluate(StartsAtLastPoint ? 1 - share : share) * WidthMultiplier;

    internal Color ColorAt(float share) => ColorGradient.Evaluate(StartsAtLastPoint ? 1 - share : share);

    protected internal override bool IsDrawnBy(Camera camera) => WorldPoints.Length >= 2;

    protected internal override void Draw(in DrawCall call)
    {
        _drawn ??= new Mesh { Name = Name + " (Stroke)" };
        _ribbon.Build(WorldPoints, Ribbon.View.Of(call.Camera), this, _drawn, Matrix4x4.Identity, transform: false);
        call.DrawMesh(_drawn, Matrix4x4.Identity);
    }

    protected override void OnDestroyed()
    {
        _drawn?.DestroyNow();
        base.OnDestroyed();
    }

    private void SetWidths(float start, float end) => (WidthCurve, WidthMultiplier) = (KeyframeCurve.Linear(0, start, 1, end), 1);
}
