using Lumwick.GamePlay;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Builds lines of drops towards the points it is given, spaced at a fixed step, each drop flying from the spawn point; a pause
/// longer than the break time starts a new line. Each line's width curve tapers its start and lets every new piece grow in.
/// </summary>
public sealed class DrawLineController
{
    /// <summary>
    /// The most drops one <see cref="Draw"/> or one <see cref="Tick"/> lays on a line; the rest of the way to the point last
    /// given is laid in the ticks that follow, so that a step tiny against the stroke keeps every frame short and a long
    /// stroke still reaches the finger.
    /// </summary>
    public const int MaxDropsPerDraw = 1000;

    private SceneNode? _template;
    private Transform? _spawnPos;
    private readonly List<LineAnimation> _totalLineAnimation = [];

    // Lines ended while drops still fell or were still to be laid, moved on until the last one lands, so that no drop stays
    // in the air and no stroke stops short of where it was drawn to.
    private readonly List<Landing> _landing = [];
    private LineAnimation? _curLineAnimation;
    private Heading? _heading;
    private float _lineWidth = 0.02f;
    private int _fadeCount = 8;
    private int _lineSmoothness = 8;
    private float _drawStep = 0.005f;
    private float _minWidth = 0.5f;
    private float _breakTime = 0.25f;
    private Vector3[] _positions = [];

    /// <summary>The line being drawn, or none.</summary>
    public LineRenderer? CurLineRenderer;

    /// <summary>Every line made, oldest first.</summary>
    public List<SceneNode> TotalLines = [];

    public IReadOnlyList<LineAnimation> Animations => _totalLineAnimation;

    /// <summary>Stores the settings; a width or a least width that is not finite counts as 0.</summary>
    public void Setup(
        SceneNode? template, Transform? spawnPos, float lineWidth = 0.02f, float drawStep = 0.005f, int lineSmoothness = 8,
        int fadeCount = 8, float minWidth = 0.5f, float breakTime = 0.25f) =>
        (_template, _spawnPos, _lineWidth, _drawStep, _lineSmoothness, _fadeCount, _minWidth, _breakTime) =
        (template, spawnPos, Scalar.FiniteOrZero(lineWidth), drawStep, lineSmoothness, fadeCount, Scalar.FiniteOrZero(minWidth),
            breakTime);

    /// <summary>
    /// Adds drops towards <paramref name="point"/>, one for each whole step from the last drop's place. A point that is not
    /// finite adds none: as the last drop's place it would leave the line no way on. A point so far from the last drop that
    /// its steps are past counting is a jump, not a stroke: the line ends there and the point starts the next one.
    /// </summary>
    public void Draw(Vector3 point, float lifeTime = 0.5f)
    {
        if (!float.IsFinite(point.x) || !float.IsFinite(point.y) || !float.IsFinite(point.z))
        {
            return;
        }

        if (CurLineRenderer is null)
        {
            CreateLine();
        }
        else if (IsBreak() || IsJump(point))
        {
            EndDrawLine();
            CreateLine();
        }

        if (CurLineRenderer is null || _curLineAnimation is null)
        {
            return;
        }

        if (_curLineAnimation.Points.Count == 0)
        {
            _curLineAnimation.AddPoint(_spawnPos.IfAlive()?.position ?? point, point, lifeTime);
            return;
        }

        _heading = new Heading(point, lifeTime);
        Lay(_curLineAnimation, CurLineRenderer, ref _heading);
    }

    /// <summary>
    /// Lays the drops still owed to the current line, and to ended lines, moves their drops and hands their places to the
    /// renderers.
    /// </summary>
    public void Tick()
    {
        for (var i = _landing.Count - 1; i >= 0; i--)
        {
            var landing = _landing[i];
            if (landing.Renderer.IsAlive())
            {
                Lay(landing.Animation, landing.Renderer, ref landing.Heading);
                Move(landing.Animation, landing.Renderer);
            }

            if (!landing.Renderer.IsAlive() || landing.Heading is null && !landing.Animation.IsFalling)
            {
                _landing.RemoveAt(i);
            }
        }

        if (_curLineAnimation is not null && CurLineRenderer is not null)
        {
            Lay(_curLineAnimation, CurLineRenderer, ref _heading);
            Move(_curLineAnimation, CurLineRenderer);
        }
    }

    /// <summary>
    /// Finishes the current line; the drops it is still owed are laid, and those still falling land, in the ticks that follow.
    /// </summary>
    public void EndDrawLine()
    {
        if (_curLineAnimation is not null && CurLineRenderer is not null && (_heading is not null || _curLineAnimation.IsFalling))
        {
            _landing.Add(new Landing(_curLineAnimation, CurLineRenderer, _heading));
        }

        (CurLineRenderer, _curLineAnimation, _heading) = (null, null, null);
    }

    public void Clear()
    {
        foreach (var line in TotalLines)
        {
            line.IfAlive()?.Destroy();
        }

        TotalLines.Clear();
        _totalLineAnimation.Clear();
        _landing.Clear();
        (CurLineRenderer, _curLineAnimation, _heading) = (null, null, null);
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

    private void Move(LineAnimation animation, LineRenderer renderer)
    {
        animation.UpdatePoints();
        var count = animation.Points.Count;
        if (_positions.Length < count)
        {
            System.Array.Resize(ref _positions, System.Math.Max(count, _positions.Length * 2));
        }

        animation.CopyPositions(_positions);
        renderer.PositionCount = count;
        renderer.SetPositions(_positions.AsSpan(0, count));
    }

    /// <summary>
    /// Lays drops from the line's last drop towards its heading, a step apart, at most <see cref="MaxDropsPerDraw"/> of them.
    /// The heading stays while whole steps remain, and goes once none does, or once a call could lay none: the places are
    /// the same at every call, so the next would lay none either.
    /// </summary>
    private void Lay(LineAnimation animation, LineRenderer renderer, ref Heading? heading)
    {
        if (heading is not { } target || animation.Points.Count == 0)
        {
            heading = null;
            return;
        }

        var last = animation.Points[^1].TargetPositionWS;
        var distance = Vector3.Distance(target.Point, last);
        var steps = MathF.Floor(distance / _drawStep);
        if (distance < _drawStep || !(_drawStep > 0) || !(steps < int.MaxValue))
        {
            heading = null;
            return;
        }

        var spawn = _spawnPos.IfAlive()?.position ?? target.Point;
        var direction = (target.Point - last) / distance;
        var count = (int)MathF.Min(steps, MaxDropsPerDraw);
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
            AddCurvePos(renderer);
            previous = place;
        }

        if (count == steps || previous.Equals(last))
        {
            heading = null;
        }
    }

    // Its steps are too many to count, or its length is past what a float holds.
    private bool IsJump(Vector3 point) =>
        _curLineAnimation is { Points: [.., var last] } && _drawStep > 0
        && !(Vector3.Distance(point, last.TargetPositionWS) / _drawStep < int.MaxValue);

    private bool IsBreak() =>
        _curLineAnimation is null || CurLineRenderer is null
        || _curLineAnimation.Points.Count >= 2 && _curLineAnimation.Points[^1].Time > _breakTime;

    private void CreateLine()
    {
        if (CurLineRenderer is not null || !_template.IsAlive())
        {
            return;
        }

        var node = _template.Instantiate();
        node.SetActive(true);
        var line = node.GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"The line template '{_template.Name}' has no line renderer.");
        line.WidthMultiplier = _lineWidth;
        CurLineRenderer = line;
        _curLineAnimation = new LineAnimation();
        TotalLines.Add(node);
        _totalLineAnimation.Add(_curLineAnimation);
        (line.CapVertices, line.CornerVertices, line.UseWorldSpace) = (_lineSmoothness, _lineSmoothness, true);
        line.SortingOrder = TotalLines.Count - 1;
    }

    /// <summary>The point a line heads for, and the life time of the drops laid towards it.</summary>
    private readonly record struct Heading(Vector3 Point, float LifeTime);

    /// <summary>An ended line, with the drops still owed to it.</summary>
    private sealed class Landing(LineAnimation animation, LineRenderer renderer, Heading? heading)
    {
        public readonly LineAnimation Animation = animation;
        public readonly LineRenderer Renderer = renderer;
        public Heading? Heading = heading;
    }

    /// <summary>Appends a width key and lets the newest keys grow towards full width by one fade step.</summary>
    private void AddCurvePos(LineRenderer line)
    {
        var old = line.WidthCurve.keys;
        var keys = new Keyframe[old.Length + 1];
        old.CopyTo(keys, 0);
        keys[^1] = old.Length > 0 ? old[0] : new Keyframe(0, 1);
        var n = keys.Length;
        for (var i = 0; i < n; i++)
        {
            keys[i].time = 1f / n + (float)i / n;
        }

        var fadeCount = System.Math.Max(_fadeCount, 1);
        var step = (1 - _minWidth) / fadeCount;
        for (var i = System.Math.Max(0, n - _fadeCount - 1); i < n; i++)
        {
            var cap = i < _fadeCount + 1 ? MathF.Min(_minWidth + step * i, 1) : 1;
            var value = MathF.Max(keys[i].value, _minWidth);
            keys[i].value = MathF.Min(cap, value + step);
        }

        line.WidthCurve = new KeyframeCurve(keys);
    }
}
