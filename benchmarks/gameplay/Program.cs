/*
 * Runs three measurements in turn on one headless host: a text expression evaluator against NCalc,
 * a closed Bezier curve for allocation alone, and a water surface against a bare mesh upload. The
 * expression and water parts first show that both sides give the same result and throw if they do
 * not, so that their ratios compare equal work. Each part builds its own inputs from fixed
 * formulas or a fixed seed.
 */
using Lumwick.GamePlay;
using Lumwick.Orvu.MathLib;
using Lumwick.Platform;

using var host = new HeadlessHost();
MeasureExpressions();
MeasureCurve();
MeasureWater();

// A keyframe's value expression, parsed and evaluated afresh with new values each time, as the keyframe player does.
static void MeasureExpressions()
{
    const int evaluations = 10_000;
    const string text = "sin(t*2)*amp+max(a, b)/2-abs(c)%3";
    // NCalc's built-in function names start with a capital, so the formula is written twice; a
    // change to one text must be made in the other.
    const string peerText = "Sin(t*2)*amp+Max(a, b)/2-Abs(c)%3";
    var expression = new MathematicalExpression();
    var values = new Dictionary<string, float>();

    double Ours()
    {
        var sum = 0.0;
        for (var i = 0; i < evaluations; i++)
        {
            Fill(i, (name, value) => values[name] = value);
            sum += expression.Evaluate(text, values);
        }

        return sum;
    }

    double Peer()
    {
        var sum = 0.0;
        for (var i = 0; i < evaluations; i++)
        {
            // Without NoCache, NCalc would reuse the parsed text after the first round and only
            // our side would be timed on parsing.
            var peer = new NCalc.Expression(peerText, NCalc.ExpressionOptions.NoCache);
            Fill(i, (name, value) => peer.Parameters[name] = (double)value);
            sum += Convert.ToDouble(peer.Evaluate(), System.Globalization.CultureInfo.InvariantCulture);
        }

        return sum;
    }

    // The bound is on the sum of 10,000 values, so on average each may differ by 1e-6; our side is
    // fed floats, the peer doubles.
    if (Math.Abs(Ours() - Peer()) > 1e-2)
        throw new InvalidOperationException($"The two evaluators disagree: {Ours()} against {Peer()}.");

    Figure.Ratio("expression-parse-vs-ncalc", () => Ours(), () => Peer(), limit: Limit.AtMost(1.0));

    // For i = 20 this gives t = 0.02, amp = 7, a = 3.5, b = 0 and c = 4. c runs from -5 to 5, so
    // that abs meets both signs.
    static void Fill(int i, Action<string, float> set)
    {
        set("t", i * 0.001f);
        set("amp", 1 + i % 7);
        set("a", i % 13 * 0.5f);
        set("b", i % 5);
        set("c", i % 11 - 5);
    }
}

static void MeasureCurve()
{
    var curve = new SceneNode("curve").AddComponent<BezierCurve>();
    curve.AddNode(new BezierCurve.BezierCurveNode { type = BezierCurve.ConnectionType.Linked, handle1 = Vector3.One });
    curve.AddNode(new BezierCurve.BezierCurveNode { origin = new Vector3(4, 1, 0), type = BezierCurve.ConnectionType.Linked, handle0 = Vector3.Up });
    curve.AddNode(new BezierCurve.BezierCurveNode { origin = new Vector3(6, 3, 2) });
    curve.IsClosedLoop = true;
    // Not wrapped: t passes 1 at the 77th call and keeps growing, along a curve closed into a
    // loop.
    var t = 0f;
    Figure.Allocation("curve-eval-alloc", () =>
    {
        t += 0.013f;
        _ = curve.GetVector(t) + curve.GetVector(t, out Vector3 _, out _) + curve.GetVectorLinearMode(t);
        _ = curve.GetVector(t, out Quaternion _);
    }, limit: Limit.AtMost(0));
}

// One step of water 100 cells a side against what it must do anyway: upload its vertices and recalculate their normals.
static void MeasureWater()
{
    var node = new SceneNode("water");
    var renderer = node.AddComponent<MeshRenderer>();
    // The node is off while the solver is added and set up, so that it comes on with its final
    // size.
    node.SetActive(false);
    var water = node.AddComponent<PWaterSolver>();
    (water.Size, water.Active) = (100, false);
    node.SetActive(true);

    var random = new Random(7);
    void Step()
    {
        // Each step gets as many impacts as the solver takes in a frame, so that the full load is
        // timed.
        for (var i = 0; i < water.MaxImpactPerFrame; i++)
        {
            var centre = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
            water.InputImpact(new ImpactInfo(centre, 0.05f, 0.1f, new Vector2(4, 0)));
        }

        water.Step(0);
    }

    // Roughens the surface first; the peer then copies real heights instead of a flat sheet.
    for (var i = 0; i < 20; i++)
        Step();

    // The peer uploads exactly the vertices that the water's last step uploaded.
    var shown = renderer.SharedMesh!;
    // The size must equal water.Size, because the heights are copied over by vertex index.
    var plane = new PlaneMesh(100);
    plane.CreateVertex();
    plane.CreateIndex();
    var heights = shown.GetVertices();
    var vertices = plane.Vertices;
    for (var i = 0; i < vertices.Length; i++)
        vertices[i].PosY = heights[i].y;

    var peer = new Mesh();
    plane.Apply(peer);
    void Upload()
    {
        peer.SetVertexData<StandardVertexAttributes>(VertexLayout.Standard, vertices);
        peer.RecalculateNormals();
    }

    Upload();
    // Compared exactly, and before the timing, whose steps move the water on while the peer keeps
    // these heights.
    if (!peer.GetNormals().AsSpan().SequenceEqual(shown.GetNormals()))
        throw new InvalidOperationException("The upload alone gives other normals than the water's step.");

    Figure.Ratio("water-step-vs-upload", Step, Upload, limit: Limit.AtMost(3));
}
