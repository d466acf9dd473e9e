namespace Lumwick.Platform;

/// <summary>
/// Draws a path of points as a band that turns its face to each camera. Width and colour run along the path from 0 at its start
/// to 1 at its end, by distance.
/// </summary>
public abstract class StrokeRenderer : Renderer
{
    private readonly Ribbon _ribbon = new();
    private Mesh? _drawn;

    // What the drawn band and the bounds were made from, so that a stroke that has not changed is not made again.
    private readonly StrokeInputs _drawnFrom = new();
    private readonly StrokeInputs _measuredFrom = new();
    private Bounds _bounds;

    /// <summary>
    /// The width along the path, times <see cref="WidthMultiplier"/>. The band follows a curve or a key array set anew; a key
    /// written in place into the array it holds shows once the curve or its keys are set again.
    /// </summary>
    [Authored]
    public KeyframeCurve WidthCurve { get; set; } = KeyframeCurve.Constant(0, 1, 1);

    [Authored]
    public float WidthMultiplier { get; set; } = 1;

    /// <summary>The colour along the path; like the width curve, followed when it or its key arrays are set anew.</summary>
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

    public override Bounds Bounds
    {
        get
        {
            if (!_measuredFrom.Hold(this, Ribbon.View.Flat, PointsVersion))
            {
                _bounds = Ribbon.Measure(WorldPoints, MaxWidth);
            }

            return _bounds;
        }
    }

    /// <summary>How many times the band drawn has been made anew, because its points, its style or the camera changed.</summary>
    public int BandsBuilt { get; private set; }

    /// <summary>The points as drawn, in world space, valid until they next change.</summary>
    protected abstract ReadOnlySpan<Vector3> WorldPoints { get; }

    /// <summary>Changes whenever the points do; a stroke that cannot tell gives a negative one and is made each time.</summary>
    private protected virtual long PointsVersion => -1;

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
        var view = Ribbon.View.Of(call.Camera);
        if (!_drawnFrom.Hold(this, view, PointsVersion))
        {
            _ribbon.Build(WorldPoints, view, this, _drawn, Matrix4x4.Identity, transform: false);
            BandsBuilt++;
        }

        call.DrawMesh(_drawn, Matrix4x4.Identity);
    }

    protected override void OnDestroyed()
    {
        _drawn?.DestroyNow();
        base.OnDestroyed();
    }

    private void SetWidths(float start, float end) => (WidthCurve, WidthMultiplier) = (KeyframeCurve.Linear(0, start, 1, end), 1);

    /// <summary>
    /// The points' version, the view and the style that a band or a box was made from. The curve, the gradient and their key
    /// arrays count by identity, as setting them anew or adding a key gives new ones, so that a long line's thousands of keys
    /// are not compared at every frame.
    /// </summary>
    private sealed class StrokeInputs
    {
        private long _points = -1;
        private Ribbon.View _view;
        private float _multiplier;
        private int _corners;
        private int _caps;
        private KeyframeCurve? _curve;
        private Keyframe[]? _widths;
        private CurveWrap _preWrap;
        private CurveWrap _postWrap;
        private Gradient? _gradient;
        private GradientColorKey[]? _colors;
        private GradientAlphaKey[]? _alphas;
        private GradientMode _mode;

        /// <summary>Whether the stroke is as it was at the last call; if not, remembers it as it is now.</summary>
        public bool Hold(StrokeRenderer stroke, in Ribbon.View view, long points)
        {
            var (curve, gradient) = (stroke.WidthCurve, stroke.ColorGradient);
            if (points >= 0 && points == _points && view == _view && stroke.WidthMultiplier.Equals(_multiplier)
                && stroke.CornerVertices == _corners && stroke.CapVertices == _caps && ReferenceEquals(curve, _curve)
                && ReferenceEquals(curve.keys, _widths) && curve.preWrap == _preWrap && curve.postWrap == _postWrap
                && ReferenceEquals(gradient, _gradient) && ReferenceEquals(gradient.colorKeys, _colors)
                && ReferenceEquals(gradient.alphaKeys, _alphas) && gradient.mode == _mode)
            {
                return true;
            }

            (_points, _view, _multiplier, _corners, _caps) =
                (points, view, stroke.WidthMultiplier, stroke.CornerVertices, stroke.CapVertices);
            (_curve, _widths, _preWrap, _postWrap) = (curve, curve.keys, curve.preWrap, curve.postWrap);
            (_gradient, _colors, _alphas, _mode) = (gradient, gradient.colorKeys, gradient.alphaKeys, gradient.mode);
            return false;
        }
    }
}
