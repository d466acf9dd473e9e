using Lumwick.GamePlay;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Builds lines of drops towards the points it is given, spaced at a fixed step, each drop flying from the spawn point; a pause
/// longer than the break time starts a new line. Each line's width curve tapers its start and lets every new piece grow in.
/// A frame costs what it changes: the drops it lays and those still flying, not those that have landed.
/// </summary>
public sealed class DrawLineController
{
    /// <summary>
    /// The most drops one <see cref="Draw"/> or one <see cref="Tick"/> lays on a line; the rest of the way to the point last
    /// given is laid in the ticks that follow, so that a step tiny against the stroke keeps every frame short and a long
    /// stroke still reaches the finger.
    /// </summary>
    public const int MaxDropsPerDraw = 1000;

    /// <summary>
    /// The most drops one <see cref="Tick"/> lays over all lines together: the current line first, up to
    /// <see cref="MaxDropsPerDraw"/>, so that the stroke under the finger still reaches it, then the ended lines still owed
    /// drops, those that ended first first, with what is left. However many lines were lifted at a fine step, a tick's work is
    /// bounded; the drops over are laid in the ticks that follow.
    /// </summary>
    public const int MaxDropsPerTick = 4 * MaxDropsPerDraw;

    /// <summary>
    /// The most drops one stroke may owe its line, unless it is shorter than <see cref="StrokeReach"/>. A point farther from
    /// the last drop than both is a jump, not a stroke: the line ends there and the point starts the next one. So the work
    /// that one draw leaves for the ticks that follow is bounded in total; at the default step it is a stroke of 20 units, more
    /// than a screen's width.
    /// </summary>
    public const int MaxDropsPerStroke = 4 * MaxDropsPerDraw;

    /// <summary>
    /// A stroke no longer than this, in world units, is never a jump, whatever the step: the drops a finger's stroke across
    /// the screen needs at a fine step are the line's own, laid a bounded number a frame until they reach the finger.
    /// </summary>
    public const float StrokeReach = 20;

    private SceneNode? _template;
    private Transform? _spawnPos;
    private readonly List<LineAnimation> _totalLineAnimation = [];

    // Lines ended while drops still fell or were still to be laid, moved on until the last one lands, so that no drop stays
    // in the air and no stroke stops short of where it was drawn to; in the order they ended. A line whose drops code writes
    // comes back here until they land again.
    private readonly List<Line> _landing = [];
    private Line? _current;
    private float _lineWidth = 0.02f;
    private int _fadeCount = 8;
    private int _lineSmoothness = 8;
    private float _drawStep = 0.005f;
    private float _minWidth = 0.5f;
    private float _breakTime = 0.25f;
    private Vector3[] _positions = [];

    /// <summary>
    /// The line being drawn, or none; another renderer put here while a line is drawn draws that line from then on.
    /// </summary>
    public LineRenderer? CurLineRenderer;

    /// <summary>Every line made, oldest first.</summary>
    public List<SceneNode> TotalLines = [];

    public IReadOnlyList<LineAnimation> Animations => _totalLineAnimation;

    /// <summary>How many width keys the drops laid so far have set, each drop the few at the line's end that grow in.</summary>
    public long WidthKeysSet { get; private set; }

    /// <summary>How many drops' places the ticks so far have handed to the renderers.</summary>
    public long PointsHanded { get; private set; }

    /// <summary>Stores the settings; a width or a least width that is not finite counts as 0.</summary>
    public void Setup(
        SceneNode? template, Transform? spawnPos, float lineWidth = 0.02f, float drawStep = 0.005f, int lineSmoothness = 8,
        int fadeCount = 8, float minWidth = 0.5f, float breakTime = 0.25f) =>
        (_template, _spawnPos, _lineWidth, _drawStep, _lineSmoothness, _fadeCount, _minWidth, _breakTime) =
        (template, spawnPos, Scalar.FiniteOrZero(lineWidth), drawStep, lineSmoothness, fadeCount, Scalar.FiniteOrZero(minWidth),
            breakTime);

    /// <summary>
    /// Adds drops towards <paramref name="point"/>, one for each whole step from the last drop's place. A point that is not
    /// finite adds none: as the last drop's place it would leave the line no way on. A point farther from the last drop than
    /// <see cref="StrokeReach"/> and than <see cref="MaxDropsPerStroke"/> steps is a jump, not a stroke: the line ends there
    /// and the point starts the next one.
    /// </summary>
    public void Draw(Vector3 point, float lifeTime = 0.5f)
    {
        if (!float.IsFinite(point.x) || !float.IsFinite(point.y) || !float.IsFinite(point.z))
        {
            return;
        }

        if (Current() is null || IsBreak() || IsJump(point))
        {
            EndDrawLine();
            CreateLine();
        }

        if (_current is not { } line)
        {
            return;
        }

        if (line.Animation.Points.Count == 0)
        {
            line.Animation.AddPoint(_spawnPos.IfAlive()?.position ?? point, point, lifeTime);
            return;
        }

        line.Heading = new Heading(point, lifeTime);
        Lay(line, MaxDropsPerDraw);
        line.PublishWidths();
    }

    /// <summary>
    /// Lays the drops still owed to the current line, and to ended lines, at most <see cref="MaxDropsPerTick"/> in all, moves
    /// their drops and hands the places that changed to the renderers.
    /// </summary>
    public void Tick()
    {
        var budget = MaxDropsPerTick;
        if (Current() is { } line)
        {
            budget -= Lay(line, MaxDropsPerDraw);
            line.PublishWidths();
            Move(line);
        }

        var kept = 0;
        for (var i = 0; i < _landing.Count; i++)
        {
            var landing = _landing[i];
            if (landing.Renderer.IsAlive())
            {
                budget -= Lay(landing, System.Math.Min(budget, MaxDropsPerDraw));
                landing.PublishWidths();
                Move(landing);
            }

            if (landing.Renderer.IsAlive() && landing.Owes)
            {
                _landing[kept++] = landing;
            }
            else
            {
                landing.Landing = false;
            }
        }

        _landing.RemoveRange(kept, _landing.Count - kept);
    }

    /// <summary>
    /// Finishes the current line; the drops it is still owed are laid, and those still falling land, in the ticks that follow.
    /// </summary>
    public void EndDrawLine()
    {
        if (_current is { } line && line.Renderer.IsAlive() && line.Owes)
        {
            Land(line);
        }

        (CurLineRenderer, _current) = (null, null);
    }

    public void Clear()
    {
        foreach (var line in TotalLines)
        {
            line.IfAlive()?.Destroy();
        }

        TotalLines.Clear();
        foreach (var animation in _totalLineAnimation)
        {
            animation.Points.Woken = null;
        }

        _totalLineAnimation.Clear();
        _landing.Clear();
        (CurLineRenderer, _current) = (null, null);
        _positions = [];
    }

    public Mesh GetMesh(int index = 0, bool useTransform = false) => GetMesh(null, index, useTransform);

    /// <summary>
    /// A new mesh: the line at <paramref name="index"/> baked as <paramref name="camera"/> sees it; empty past the lines.
    /// </summary>
    public Mesh GetMesh(Camera? camera, int index, bool useTransform)
    {
        var mesh = new Mesh();
        if (index >= 0 && index < TotalLines.Count && TotalLines[index].IfAlive()?.GetComponent<LineRenderer>() is { } line)
        {
            line.BakeMesh(mesh, camera, useTransform);
        }

        return mesh;
    }

    public List<PMeshData> GetTotalMeshList(bool useTransform = false) => GetTotalMeshList(null, useTransform);

    public List<PMeshData> GetTotalMeshList(Camera? camera, bool useTransform)
    {
        var meshes = new List<PMeshData>(TotalLines.Count);
        for (var i = 0; i < TotalLines.Count; i++)
        {
            var mesh = GetMesh(camera, i, useTransform);
            meshes.Add(new PMeshData(mesh));
            mesh.DestroyNow();
        }

        return meshes;
    }

    public Mesh GetTotalMesh(bool useTransform = false) => GetTotalMesh(null, useTransform);

    /// <summary>Every line baked and combined into one new mesh.</summary>
    public Mesh GetTotalMesh(Camera? camera, bool useTransform) =>
        PMeshTool.Combine([.. GetTotalMeshList(camera, useTransform)], null, false, null);

    /// <summary>
    /// Moves the line's drops and hands the renderer the places of those that were flying or are new; those that had landed
    /// before it already holds. A renderer whose points were changed from outside is given them all again.
    /// </summary>
    private void Move(Line line)
    {
        var animation = line.Animation;
        var renderer = line.Renderer;
        var first = renderer.PositionCount == line.Handed && renderer.Edits == line.Edits
            ? System.Math.Min(animation.FirstFlying, line.Handed)
            : 0;
        animation.UpdatePoints();
        var count = animation.Points.Count;
        if (first == count && renderer.PositionCount == count)
        {
            return;
        }

        if (_positions.Length < count - first)
        {
            System.Array.Resize(ref _positions, System.Math.Max(count - first, _positions.Length * 2));
        }

        var changed = _positions.AsSpan(0, count - first);
        animation.CopyPositions(changed, first);
        renderer.SetPositions(first, changed);
        (line.Handed, line.Edits) = (count, renderer.Edits);
        PointsHanded += changed.Length;
    }

    /// <summary>
    /// Lays drops from the line's last drop towards its heading, a step apart, at most <paramref name="most"/> of them, and
    /// returns how many steps it took. The heading stays while whole steps remain, and goes once none does, or once a call
    /// could lay none: the places are the same at every call, so the next would lay none either.
    /// </summary>
    private int Lay(Line line, int most)
    {
        var animation = line.Animation;
        if (line.Heading is not { } target || animation.Points.Count == 0)
        {
            line.Heading = null;
            return 0;
        }

        var last = animation.Points[^1].TargetPositionWS;
        var distance = Vector3.Distance(target.Point, last);
        var steps = MathF.Floor(distance / _drawStep);
        if (distance < _drawStep || !(_drawStep > 0) || !(steps < int.MaxValue))
        {
            line.Heading = null;
            return 0;
        }

        if (most <= 0)
        {
            return 0;
        }

        var spawn = _spawnPos.IfAlive()?.position ?? target.Point;
        var direction = (target.Point - last) / distance;
        var count = (int)MathF.Min(steps, most);
        var previous = last;
        for (var i = 1; i <= count; i++)
        {
            // A step too small for the numbers at this place would stack drops on one point.
            var place = last + direction * (_drawStep * i);
            if (place.Equals(previous))
            {
                continue;
            }

            animation.AddPoint(spawn, place, target.LifeTime);
            WidthKeysSet += line.AddWidthKey(_fadeCount, _minWidth);
            previous = place;
        }

        if (count == steps || previous.Equals(last))
        {
            line.Heading = null;
        }

        return count;
    }

    // It is longer than any stroke and its steps are more than one stroke may owe, or its length is past what a float holds.
    private bool IsJump(Vector3 point) =>
        _current?.Animation is { Points: [.., var last] } && _drawStep > 0
        && Vector3.Distance(point, last.TargetPositionWS) is var distance
        && !(distance <= StrokeReach || distance / _drawStep < MaxDropsPerStroke + 1);

    private bool IsBreak() =>
        _current is null || _current.Animation.Points.Count >= 2 && _current.Animation.Points[^1].Time > _breakTime;

    /// <summary>
    /// The current line, drawn by the renderer that <see cref="CurLineRenderer"/> names: another one that code put there draws
    /// it from then on. None there, or one destroyed, ends it, so that the next draw starts a line that shows.
    /// </summary>
    private Line? Current()
    {
        if (_current is not { } line || ReferenceEquals(CurLineRenderer, line.Renderer) && line.Renderer.IsAlive())
        {
            return _current;
        }

        if (CurLineRenderer.IsAlive() && !ReferenceEquals(CurLineRenderer, line.Renderer))
        {
            line.DrawInto(CurLineRenderer);
        }
        else
        {
            EndDrawLine();
        }

        return _current;
    }

    private void Land(Line line)
    {
        if (!line.Landing)
        {
            line.Landing = true;
            _landing.Add(line);
        }
    }

    private void CreateLine()
    {
        if (_current is not null || !_template.IsAlive())
        {
            return;
        }

        var node = _template.Instantiate();
        node.SetActive(true);
        var renderer = node.GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"The line template '{_template.Name}' has no line renderer.");
        renderer.WidthMultiplier = _lineWidth;
        CurLineRenderer = renderer;
        var line = _current = new Line(new LineAnimation(), renderer);
        TotalLines.Add(node);
        _totalLineAnimation.Add(line.Animation);

        // Drops that code writes on an ended line are moved on until they land, as if they had just been laid.
        line.Animation.Points.Woken = () =>
        {
            if (line != _current && line.Renderer.IsAlive())
            {
                Land(line);
            }
        };
        (renderer.CapVertices, renderer.CornerVertices, renderer.UseWorldSpace) = (_lineSmoothness, _lineSmoothness, true);
        renderer.SortingOrder = TotalLines.Count - 1;
    }

    /// <summary>The point a line heads for, and the life time of the drops laid towards it.</summary>
    private readonly record struct Heading(Vector3 Point, float LifeTime);

    /// <summary>
    /// A line being drawn or landing: its drops, its renderer, the drops still owed to it, how many places its renderer holds,
    /// and its width keys, kept here between drops and handed to the renderer once a call has laid its drops.
    /// </summary>
    private sealed class Line(LineAnimation animation, LineRenderer renderer)
    {
        public readonly LineAnimation Animation = animation;
        public Heading? Heading;
        public bool Landing;
        public int Handed;
        public long Edits = -1;

        public LineRenderer Renderer { get; private set; } = renderer;

        /// <summary>
        /// Draws the line with another renderer from now on: it is given every drop's place, and the next drop's width keys
        /// start from its curve.
        /// </summary>
        public void DrawInto(LineRenderer renderer) => (Renderer, Handed, Edits, _published) = (renderer, 0, -1, null);

        /// <summary>Whether drops are still to be laid, to land, or to be handed to the renderer as code wrote them.</summary>
        public bool Owes =>
            Heading is not null || Animation.IsFalling || Animation.FirstFlying < Handed || Animation.Points.Count != Handed;

        // Spread evenly in time; those before the newest few no longer change, and the curves handed over share them.
        private readonly EvenKeys _keys = new();

        // The curve last handed to the renderer; another one there was set from outside, and its keys are taken up.
        private KeyframeCurve? _published;
        private long _publishedRevision;
        private bool _keysChanged;

        // The wraps of the curve the keys were taken from, which the curves handed over keep.
        private (CurveWrap Pre, CurveWrap Post) _wraps;

        /// <summary>
        /// Appends a width key, a copy of the first, and lets the newest keys grow towards full width by one fade step; the
        /// keys before them keep their values. Returns how many keys it set.
        /// </summary>
        public int AddWidthKey(int fadeCount, float minWidth)
        {
            TakeUpTheRenderersCurve();
            _keys.Add(_keys.Count > 0 ? _keys[0] : new Keyframe(0, 1));
            _keysChanged = true;
            var n = _keys.Count;
            var step = (1 - minWidth) / System.Math.Max(fadeCount, 1);

            // A fade count below 0 fades none.
            var from = System.Math.Clamp(n - fadeCount - 1, 0, n);
            var keys = _keys.Unsettled(from);
            for (var i = from; i < n; i++)
            {
                var cap = i < fadeCount + 1 ? MathF.Min(minWidth + step * i, 1) : 1;
                var value = MathF.Max(keys[i - from].value, minWidth);
                keys[i - from].value = MathF.Min(cap, value + step);
            }

            // The next key moves the fade on by one, past these.
            _keys.Settle(from);
            return n - from;
        }

        /// <summary>
        /// Hands the keys to the renderer, their times spread evenly so that the last one sits at 1. The curve shares the keys
        /// that no longer change, so handing it over costs the few that do.
        /// </summary>
        public void PublishWidths()
        {
            if (!_keysChanged)
            {
                return;
            }

            _published = _keys.ToCurve();
            (_published.preWrap, _published.postWrap) = _wraps;
            (_publishedRevision, _keysChanged) = (_published.Revision, false);
            Renderer.WidthCurve = _published;
        }

        private void TakeUpTheRenderersCurve()
        {
            var curve = Renderer.WidthCurve;
            if (ReferenceEquals(curve, _published) && curve.Revision == _publishedRevision)
            {
                return;
            }

            _keys.Clear();
            foreach (var key in curve.keys)
            {
                _keys.Add(key);
            }

            (_published, _publishedRevision, _wraps) = (curve, curve.Revision, (curve.preWrap, curve.postWrap));
        }
    }
}
