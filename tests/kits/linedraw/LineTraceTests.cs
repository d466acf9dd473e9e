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
    [InlineData(0.005f, 0.01f, "B5A01214BDAAD5313B6AC7E118F42F0A04C58B30")]
    [InlineData(0.005f, 0.05f, "83CF5E2DA12E3422F694B5AAA3173AC9CA27E603")]
    [InlineData(0.005f, 0.2f, "44E64ED4645D3EB2D4784DA66C7135025A360B13")]
    [InlineData(0.005f, 0.5f, "1EFC497432B4798C67A56FB2398D5CFF183B4566")]
    [InlineData(0.005f, 1f, "BE06C8C95E652B3ECFDB735C731C38C33F0D671F")]
    [InlineData(0.005f, 2f, "C4E4F63715A22A0864FDEB1801933F16959ABF67")]
    [InlineData(0.02f, 0.01f, "AEAAFCFB40B51E29BD48DB3FF947780F48DDC624")]
    [InlineData(0.02f, 0.05f, "F35A5CB50074F3FD503E7DF132F4AA9A2921F1E6")]
    [InlineData(0.02f, 0.5f, "AA12702E23EBCC458CACB96411EA4E3300B6C254")]
    [InlineData(0.02f, 1f, "F6975A89535065B2BE438F45B15682FACE03E2AE")]
    [InlineData(0.02f, 2f, "85367B7F8E0173DC5787B8A47D24BF3A54B473B8")]
    [InlineData(0.1f, 0.05f, "28FAD649E31F9C1C3966D1DAEFB6A0BD07C1F517")]
    [InlineData(0.1f, 1f, "E2528131801DF9221A766091452E4E11B3AF0CCC")]
    [InlineData(0.1f, 2f, "2E17241F433C3D3C1C4582CDD43AC97C7509AAC8")]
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
        Assert.Equal("E214C5396014B4E65B57DC2D564678C3893D1FDB", Finish());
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
        Assert.Equal("842AC09CE1FB68E6C9A843C67A097024BBE5B444", Finish());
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
        Assert.Equal("881BC96F4521FE6701A9D56876726D864799E5F6", Finish());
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
