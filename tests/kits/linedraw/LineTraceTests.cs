using System.Security.Cryptography;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>
/// Traces of what the child sees, frame by frame, checked bit for bit against the traces that the kit gave before a frame's
/// work was made to follow what the frame changes: every drop's place in flight and landed, every line's width keys and the
/// points its renderer holds, the band baked as the camera sees it now and then, and at the end the mesh that serving bakes.
/// </summary>
public sealed class LineTraceTests : KitTest
{
    private readonly DrawLineController _controller = new();
    private readonly SceneNode _template;
    private readonly Transform _spawn = new SceneNode("Mouth").Transform;
    private readonly Camera _camera;
    private readonly IncrementalHash _trace = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public LineTraceTests()
    {
        Time.TargetFrameRate = 30;
        _template = new SceneNode("Line");
        _template.AddComponent<LineRenderer>();
        _template.SetActive(false);
        _spawn.position = new Vector3(0, 1, 0);
        _camera = new SceneNode("Camera").AddComponent<Camera>();
        _camera.Transform.position = new Vector3(0, 0, -10);
    }

    public override void Dispose()
    {
        _trace.Dispose();
        base.Dispose();
    }

    /// <summary>The strokes of a child from a crawl to a fling, at the steps the kit and the bottle game use.</summary>
    [Theory]
    [InlineData(0.005f, 0.01f, "822C649B36BB704F7114C7624FB92BC456FC8CB9")]
    [InlineData(0.005f, 0.05f, "6DE0F754B4B444FB5F2830E0A5F323F8B5762723")]
    [InlineData(0.005f, 0.2f, "9784E2BC713A934E62E133544460C109D0C5FD13")]
    [InlineData(0.005f, 0.5f, "F795933821BE152510B93F966AEC7F3DFFCE69CA")]
    [InlineData(0.005f, 1f, "DC7BAC9C20715A702D7B06FB261792800DC3A4CF")]
    [InlineData(0.005f, 2f, "E48250D86D7936B63D6A7FD1E53723A1670DBF7B")]
    [InlineData(0.02f, 0.01f, "24721240671A13246334852ACBD4A096D639322B")]
    [InlineData(0.02f, 0.05f, "8977F317ECB8CFF9EC298E12BE6D30EB1DB88700")]
    [InlineData(0.02f, 0.5f, "09CA4351741F3D2E2228369D0CB549FFD920C734")]
    [InlineData(0.02f, 1f, "D8B5AC7594DAD4FC9A7EE89779DF40E408763952")]
    [InlineData(0.02f, 2f, "A88B629167EED5F606519E1FF58B99D546CFC993")]
    [InlineData(0.1f, 0.05f, "597421262E9B1D86394913BAE0AFBD1B243A40BD")]
    [InlineData(0.1f, 1f, "8AD4C110477C379B209A1F1B2E58A945A26E3A18")]
    [InlineData(0.1f, 2f, "5A06ABEB15A7CA6A7E934A5F4FE25C5143BAA789")]
    public void An_ordinary_stroke_traces_as_before(float step, float speed, string expected)
    {
        _controller.Setup(_template, _spawn, drawStep: step);
        var finger = Vector3.Zero;
        for (var frame = 0; frame < 12; frame++)
        {
            finger += (frame < 6 ? new Vector3(1, 0, 0) : new Vector3(1, 1, 0) / MathF.Sqrt(2)) * speed;
            _controller.Draw(finger);
            Frame(frame);
        }

        Tick(20);
        Assert.Equal(expected, Finish());
    }

    /// <summary>
    /// A long zigzag at the kit's default step, ten drops a frame, back and forth over the same stretch; where it turns back, its
    /// band goes round in half a circle.
    /// </summary>
    [Fact]
    public void A_long_zigzag_traces_as_before()
    {
        _controller.Setup(_template, _spawn);
        for (var frame = 0; frame < 900; frame++)
        {
            _controller.Draw(new Vector3(Zigzag(frame, 0.05f, 2), 0, 0), 0.25f);
            Frame(frame);
        }

        Tick(20);
        Assert.Equal("DFD20FE1FDC3693623E9A926A83510D71FEEAF6E", Finish());
    }

    /// <summary>
    /// A pour as the sauce game makes it: wide ramped lines, round ends, a finger that lifts and comes down again, lifts in
    /// mid-flight, pauses longer than the break time, and ended lines whose drops land meanwhile.
    /// </summary>
    [Fact]
    public void A_pour_with_lifts_traces_as_before()
    {
        _controller.Setup(_template, _spawn, lineWidth: 0.24f, drawStep: 0.02f, lineSmoothness: 10, fadeCount: 4, minWidth: 0.5f);
        for (var frame = 0; frame < 600; frame++)
        {
            var phase = frame % 100;
            if (phase == 60 || phase == 85)
                _controller.EndDrawLine();
            else if (phase < 60 || phase is > 70 and < 85)
                _controller.Draw(new Vector3(Zigzag(frame, 0.13f, 5.6f) - 1.8f, -1.75f, 0), frame % 200 < 100 ? 0.05f : 0.25f);

            Frame(frame);
        }

        Tick(20);
        Assert.Equal("421228F76E4C2151E05A8BD03C3D8C63E0ECC071", Finish());
    }

    /// <summary>
    /// Forty long strokes at the kit's default step, two lifted in each frame, each laid on after its lift to where it was
    /// drawn: nearly two thousand drops a tick over the ended lines, within what a tick lays over all lines.
    /// </summary>
    [Fact]
    public void Many_lifts_of_long_strokes_at_the_default_step_trace_as_before()
    {
        _controller.Setup(_template, _spawn);
        for (var frame = 0; frame < 20; frame++)
        {
            for (var stroke = 0; stroke < 2; stroke++)
            {
                var y = (2 * frame + stroke) * 0.05f;
                _controller.Draw(new Vector3(0, y, 0), 0.25f);
                _controller.Draw(new Vector3(9.89f, y, 0), 0.25f);
                _controller.EndDrawLine();
            }

            Frame(frame);
        }

        Tick(20);
        Assert.Equal("67AC6EBFAFA7F92D03C1F16BD745FF2E9A1D38E0", Finish());
    }

    private static float Zigzag(int frame, float speed, float span)
    {
        var way = frame * speed % (2 * span);
        return way < span ? way : 2 * span - way;
    }

    private void Frame(int frame)
    {
        Tick(1);
        foreach (var line in _controller.Animations)
        {
            foreach (var drop in line.Points)
                Add(drop.CurPositionWS, drop.TargetPositionWS, new Vector3(drop.Time, drop.LifeTime, 0));
        }

        foreach (var node in _controller.TotalLines)
        {
            var renderer = node.GetComponent<LineRenderer>()!;
            foreach (var key in renderer.WidthCurve.keys)
                Add(new Vector3(key.time, key.value, key.inTangent), new Vector3(key.outTangent, 0, 0));

            for (var i = 0; i < renderer.PositionCount; i++)
                Add(renderer.GetPosition(i));
        }

        if (frame % 25 == 0 && _controller.TotalLines.Count > 0)
            Add(_controller.GetMesh(_camera, _controller.TotalLines.Count - 1, false));
    }

    private string Finish()
    {
        Add(_controller.GetTotalMesh(_camera, false));
        return Convert.ToHexString(_trace.GetHashAndReset())[..40];
    }

    private void Add(Mesh mesh)
    {
        Add([.. mesh.GetVertices()]);
        foreach (var uv in mesh.GetUvs())
            Add(new Vector3(uv.x, uv.y, 0));

        foreach (var color in mesh.GetColors())
            Add(new Vector3(color.r, color.g, color.b), new Vector3(color.a, 0, 0));

        _trace.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.GetIndices()));
    }

    private void Add(params ReadOnlySpan<Vector3> values) =>
        _trace.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));

    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1, 1.0 / 30);
            _controller.Tick();
        }
    }
}
