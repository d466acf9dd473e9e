namespace Lumwick.Platform;

/// <summary>
/// Draws a path of points as a band that turns its face to each camera. Width and colour run along the path from 0 at its start
/// to 1 at its end, by distance, and so does the texture's u.
/// <para>
/// A stroke that tells which of its points changed keeps its band between draws and makes again only what changed, as a line
/// that grows at its end does. With a material whose shader reads texture coordinates only as "_MainTex_ST" places them, as
/// every built-in one does, the band's u is the distance along the path and the length is handed to the shader in that scale,
/// so that a longer path does not move every vertex.
/// </para>
/// </summary>
public abstract class StrokeRenderer : Renderer
{
    private static readonly PropertyId MainTextureTiling = "_MainTex_ST";

    private readonly Ribbon _ribbon = new();
    private readonly Ribbon.Path _path = new();
    private long _pathVersion = -1;
    private Mesh? _drawn;
    private PropertyBlock? _scaled;
    private bool _scaledHasOwn;
    private Vector4 _scaledTiling;
    private int _changedAt;
    private int _wholeAt = -1;
    private Action? _refill;

    // What the drawn band was made from, so that a stroke that has not changed is not made again, and what it was laid out
    // for, so that a change of view or layout makes it whole.
    private readonly StrokeInputs _drawnFrom = new();
    private (Ribbon.View View, float Multiplier, int Corners, int Caps, bool Along)? _laidOutFor;
    private readonly StyleSummary _style = new();

    /// <summary>
    /// The width along the path, times <see cref="WidthMultiplier"/>. The band follows every change to the curve, as each one
    /// goes through its members; the key array it hands out is a copy, which changes the curve once it is set back.
    /// </summary>
    [Authored]
    public KeyframeCurve WidthCurve { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } =
        KeyframeCurve.Constant(0, 1, 1);

    [Authored]
    public float WidthMultiplier { get; set; } = 1;

    /// <summary>The colour along the path; like the width curve, followed through every change made to it.</summary>
    [Authored]
    public Gradient ColorGradient { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();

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

    public override Bounds Bounds => FollowedPath().Box(_style.Of(this).MaxWidth);

    /// <summary>How often the band drawn was made anew or brought up to date, as its points, style or camera changed.</summary>
    public int BandsBuilt { get; private set; }

    /// <summary>How many points the drawn band made vertices for over all its builds; it keeps the points that stayed.</summary>
    public long BandPointsMade { get; private set; }

    /// <summary>
    /// The band as last drawn: in its first two sub-meshes the band's triangles with its corners', and then the caps', in the
    /// order they are drawn. Those after them hold parts of the first, for drawing it through a picture of its settled middle.
    /// A middle that such a picture held, and that was let go while it stood, is made again here.
    /// </summary>
    internal Mesh? DrawnBand
    {
        get
        {
            if (_drawn is not null)
            {
                _drawn.Refill = null;
                _ribbon.Restore(_drawn);
            }

            return _drawn;
        }
    }

    /// <summary>How often the band kept for drawing made again what it had let go while a picture held it.</summary>
    internal int BandsRestored => _ribbon.Restores;

    /// <summary>The band kept for drawing as it stands, with its middle let go while a picture of it holds it.</summary>
    internal Mesh? DrawnBandAsHeld => _drawn;

    /// <summary>How many vertices the band kept for drawing holds, and the bytes of its vertices and triangles.</summary>
    internal (int Vertices, long Bytes) HeldBand => _ribbon.Held;

    /// <summary>The sub-meshes of <see cref="DrawnBand"/> that hold the whole band, in the order they are drawn.</summary>
    internal static ReadOnlySpan<int> BandSubMeshes => BandParts;

    private static readonly int[] BandParts = [0, 1];

    /// <summary>The picture of the settled middle of a long band, while it is drawn through one.</summary>
    internal SettledStretch? Stretch { get; private set; }

    /// <summary>The run of settled strokes whose picture this one is drawn in, if any.</summary>
    internal SettledBands.Run? Run { get; set; }

    /// <summary>Whether the stroke may be drawn through a picture of settled strokes; on unless a check turns it off.</summary>
    internal bool DrawsPictures { get; set; } = true;

    /// <summary>The points as drawn, in world space, valid until they next change.</summary>
    protected abstract ReadOnlySpan<Vector3> WorldPoints { get; }

    /// <summary>Changes whenever the points do; a stroke that cannot tell gives a negative one and is made each time.</summary>
    private protected virtual long PointsVersion => -1;

    /// <summary>The first point that may differ from those of an earlier <see cref="PointsVersion"/>, or 0.</summary>
    private protected virtual int FirstChangedSince(long version) => 0;

    protected override Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>
    /// Writes the band as a camera sees it into a mesh: in world space, or with <paramref name="useTransform"/> in the node's
    /// space, so that it lands in the same place under the node's matrix. Without a camera it faces the main one.
    /// </summary>
    public void BakeMesh(Mesh mesh, Camera? camera, bool useTransform = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var view = Ribbon.View.Of(camera ?? Camera.Main);
        // Made whole, in buffers of its own that go with it: a bake is rare, and a long line's buffers are large.
        new Ribbon().Build(
            WorldPoints, view, this, mesh, useTransform ? Transform.WorldToLocal : Matrix4x4.Identity, useTransform);
    }

    public void BakeMesh(Mesh mesh, bool useTransform = false) => BakeMesh(mesh, null, useTransform);

    /// <summary>Whether the curves start at the last point, as a trail's do at its node.</summary>
    private protected virtual bool StartsAtLastPoint => false;

    internal float WidthAt(float share) => WidthCurve.Evaluate(StartsAtLastPoint ? 1 - share : share) * WidthMultiplier;

    internal Color ColorAt(float share) => ColorGradient.Evaluate(StartsAtLastPoint ? 1 - share : share);

    protected internal override bool IsDrawnBy(Camera camera) => WorldPoints.Length >= 2;

    /// <summary>The renderer's values; where the band's u runs by distance, the texture's scale over the length too.</summary>
    protected internal override PropertyBlock? PropertiesOf(int part)
    {
        var block = base.PropertiesOf(part);
        if (!RunsAlongByDistance(part))
        {
            return block;
        }

        var tiling = block?.Lookup(MainTextureTiling)?.Vector ?? MaterialOf(part).Lookup(MainTextureTiling)?.Vector
            ?? ShaderValues.NoTiling;
        var scaled = tiling with { x = tiling.x / _path.Length };

        // Without values of the renderer's own, the block holds the tiling alone, which is set anew only when it changes.
        if (_scaled is null || block is not null || _scaledHasOwn || !scaled.Equals(_scaledTiling))
        {
            _scaled ??= new PropertyBlock();
            _scaled.CopyFrom(block);
            _scaled.SetVector(MainTextureTiling, scaled);
            (_scaledHasOwn, _scaledTiling) = (block is not null, scaled);
        }

        return _scaled;
    }

    protected internal override void Draw(in DrawCall call)
    {
        _drawn ??= new Mesh { Name = Name + " (Stroke)" };
        var view = Ribbon.View.Of(call.Camera);
        var along = RunsAlongByDistance(call.Part);
        if (!_drawnFrom.Hold(this, view, PointsVersion, along))
        {
            var layout = (view, WidthMultiplier, CornerVertices, CapVertices, along);
            var whole = _laidOutFor != layout;
            _laidOutFor = layout;
            _ribbon.Follow(FollowedPath(), view, this, _style.Of(this).FlatFor(this), along, whole, _drawn);
            BandsBuilt++;
            BandPointsMade += _ribbon.PointsMade;
            _changedAt = Time.FrameCount;
        }

        var tiledLook = TiledLook(call.Look, call.Part);
        if (along && DrawsPictures && MaterialCount == 1 && call.Look.Material.Shader.Passes.Count == 1)
        {
            if (SettledBands.TryDraw(call, this, tiledLook, Time.FrameCount - _changedAt))
            {
                // The run's picture holds the whole band.
                Stretch?.Release();
                return;
            }

            // Only what was let go as a whole is made again here: the middle that the stretch's picture holds stays let go.
            if (_ribbon.IsEmptied)
            {
                _drawn.Refill = null;
                _ribbon.Restore(_drawn);
            }

            if (_ribbon.Count >= SettledStretch.LeastPoints
                && (Stretch ??= new SettledStretch()).TryDraw(call, _ribbon, _drawn, tiledLook))
            {
                return;
            }
        }

        Stretch?.Release();
        DrawWhole(call);
    }

    /// <summary>
    /// Where the u of the band runs by distance, the look of a draw as the material and the renderer give it, without the
    /// length that the drawing hands the shader; otherwise the look itself.
    /// </summary>
    internal Look TiledLook(in Look look, int part) =>
        look.Properties == _scaled && _scaled is not null && RunsAlongByDistance(part)
            ? look with { Properties = base.PropertiesOf(part) }
            : look;

    /// <summary>Draws the band kept for drawing as its triangles.</summary>
    internal void DrawWhole(in DrawCall call)
    {
        var band = DrawnBand!;
        _wholeAt = Time.FrameCount;
        foreach (var subMesh in BandSubMeshes)
        {
            call.DrawMesh(band, Matrix4x4.Identity, subMesh);
        }
    }

    /// <summary>
    /// Lets go of the band's vertices and triangles, and its buffers on the device, while the picture of the run it is in
    /// draws it: unless its draws are written down to be drawn again, or it was drawn as triangles in the last frames, as by
    /// another camera, which would make it again at every frame. <see cref="DrawnBand"/>, and any draw of the mesh, make it
    /// again from the points.
    /// </summary>
    internal void LetGoOfBand(Gpu gpu)
    {
        if (_drawn is null || _ribbon.IsEmptied || gpu.Recording is not null || gpu.Stamp is not null
            || Time.FrameCount - _wholeAt < SettledBands.SettledFrames)
        {
            return;
        }

        Stretch?.Release();
        _ribbon.LetGoAll(_drawn);
        _drawn.Refill = _refill ??= () => _ribbon.Restore(_drawn!);
    }

    /// <summary>Whether the band drawn last would be drawn for the camera as it is, with nothing made again.</summary>
    internal bool IsUnchangedFor(in Ribbon.View view) => _drawnFrom.Matches(this, view, PointsVersion, RunsAlongByDistance(0));

    /// <summary>Counts the band as changed now, so that it waits before it goes into a picture of settled strokes.</summary>
    internal void Unsettle() => _changedAt = Time.FrameCount;

    /// <summary>The path brought up to date with the points, from the first one that changed.</summary>
    private Ribbon.Path FollowedPath()
    {
        var version = PointsVersion;
        if (version < 0 || version != _pathVersion)
        {
            var unchanged = version < 0 || _pathVersion < 0 ? 0 : FirstChangedSince(_pathVersion);
            _path.Follow(WorldPoints, unchanged);
            _pathVersion = version;
        }

        return _path;
    }

    // Only a stroke that tells which points changed gains from it, and only with a shader that scales u and a length to scale by.
    private bool RunsAlongByDistance(int part) =>
        PointsVersion >= 0 && !StartsAtLastPoint && MaterialOf(part).Shader.TilesMainTexture
        && FollowedPath() is { Count: >= 2, Length: > 0 and var length } && float.IsFinite(length);

    protected override void OnDisabled()
    {
        SettledBands.Leave(this);
        Stretch?.Release();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        SettledBands.Leave(this);
        Stretch?.Release();
        _drawn?.DestroyNow();
        base.OnDestroyed();
    }

    private void SetWidths(float start, float end) => (WidthCurve, WidthMultiplier) = (KeyframeCurve.Linear(0, start, 1, end), 1);

    /// <summary>
    /// The points' version, the view and the style that a band or a box was made from. The curve and the gradient count by
    /// identity and revision, which every change to them moves on, so that a long line's thousands of keys are not compared at
    /// every frame.
    /// </summary>
    private sealed class StrokeInputs
    {
        private long _points = -1;
        private Ribbon.View _view;
        private float _multiplier;
        private int _corners;
        private int _caps;
        private StyleRevision _style;
        private bool _along;

        /// <summary>Whether the stroke is as it was at the last call; if not, remembers it as it is now.</summary>
        public bool Hold(StrokeRenderer stroke, in Ribbon.View view, long points, bool along)
        {
            if (Matches(stroke, view, points, along))
            {
                return true;
            }

            (_points, _view, _along, _multiplier, _corners, _caps, _style) =
                (points, view, along, stroke.WidthMultiplier, stroke.CornerVertices, stroke.CapVertices, new(stroke));
            return false;
        }

        /// <summary>Whether the stroke is as it was at the last <see cref="Hold"/>.</summary>
        public bool Matches(StrokeRenderer stroke, in Ribbon.View view, long points, bool along) =>
            points >= 0 && points == _points && view == _view && along == _along
            && stroke.WidthMultiplier.Equals(_multiplier) && stroke.CornerVertices == _corners && stroke.CapVertices == _caps
            && _style.Is(stroke);
    }

    /// <summary>A stroke's curve and gradient, by identity and revision.</summary>
    private readonly record struct StyleRevision(KeyframeCurve? Curve, long Widths, Gradient? Gradient, long Colors)
    {
        public StyleRevision(StrokeRenderer stroke)
            : this(stroke.WidthCurve, stroke.WidthCurve.Revision, stroke.ColorGradient, stroke.ColorGradient.Revision)
        {
        }

        public bool Is(StrokeRenderer stroke) =>
            ReferenceEquals(stroke.WidthCurve, Curve) && stroke.WidthCurve.Revision == Widths
            && ReferenceEquals(stroke.ColorGradient, Gradient) && stroke.ColorGradient.Revision == Colors;
    }

    /// <summary>
    /// What the band needs to know of the width curve and the gradient, worked out once for each of them as they are: the
    /// widest key, and the longest stretch of the path's share over which both give one value.
    /// </summary>
    private sealed class StyleSummary
    {
        private KeyframeCurve? _curve;
        private long _widths = -1;
        private Gradient? _gradient;
        private long _colors = -1;
        private CurveOutline _outline;
        private bool _oneColor;

        public float MaxWidth { get; private set; }

        public StyleSummary Of(StrokeRenderer stroke)
        {
            var (curve, gradient) = (stroke.WidthCurve, stroke.ColorGradient);
            if (!ReferenceEquals(curve, _curve) || curve.Revision != _widths)
            {
                (_curve, _widths) = (curve, curve.Revision);
                _outline = curve.Outline();
            }

            if (!ReferenceEquals(gradient, _gradient) || gradient.Revision != _colors)
            {
                (_gradient, _colors) = (gradient, gradient.Revision);
                _oneColor = IsOneColor(gradient);
            }

            MaxWidth = _outline.LargestValue * Math.Abs(stroke.WidthMultiplier);
            return this;
        }

        /// <summary>The stretch of one width and one colour; none for a stroke whose curves start at its end.</summary>
        public Ribbon.Flat FlatFor(StrokeRenderer stroke)
        {
            var (from, to, at) = (_outline.SteadyFrom, _outline.SteadyTo, _outline.SteadyAt);
            return stroke.StartsAtLastPoint || !_oneColor || !(from < to)
                ? Ribbon.Flat.None
                : new Ribbon.Flat(from, to, stroke.WidthAt(at), stroke.ColorAt(at));
        }

        private static bool IsOneColor(Gradient gradient)
        {
            var colors = gradient.ReadColorKeys();
            foreach (var key in colors)
            {
                var first = colors[0].color;
                if (!key.color.r.Equals(first.r) || !key.color.g.Equals(first.g) || !key.color.b.Equals(first.b))
                {
                    return false;
                }
            }

            var alphas = gradient.ReadAlphaKeys();
            foreach (var key in alphas)
            {
                if (!key.alpha.Equals(alphas[0].alpha))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
