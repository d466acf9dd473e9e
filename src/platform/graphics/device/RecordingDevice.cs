/*
 * Sits between the drawing code and a real device and keeps a text log of what passes through.
 * Attach wraps the current Graphics.Device and takes its place; from then on the Create methods
 * return wrappers that pair an inner object with its label. A recorded call first adds an entry,
 * built from labels where objects are involved, then unwraps its arguments and hands them to the
 * inner device. Objects passed in must therefore come from a recorder's own Create methods, since
 * the casts throw InvalidCastException on others.
 */
namespace Lumwick.Platform;

/// <summary>
/// A device for tests that writes down every bind, clear, draw, dispatch, copy, resolve and sample by name, and passes the
/// calls on to the device it wraps, so that pixels are still drawn where that device draws them.
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    private readonly IGraphicsDevice _inner;
    /// <summary>
    /// An entry is its kind, alone or followed by a space and details, because Count matches on
    /// that: "begin Blur" counts as "begin" but not as "beg".
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// Scratch list for BindTarget, emptied at each bind; the inner device gets an array copied
    /// from it.
    /// </summary>
    private readonly List<TargetSurface> _colors = [];

    private RecordingDevice(IGraphicsDevice inner) => _inner = inner;

    /// <summary>The calls so far, such as "dispatch Advect 2x2x1" or "bind velocity depth none".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public int MaxTextureSize => _inner.MaxTextureSize;

    public DeviceCapabilities Capabilities => _inner.Capabilities;

    /// <summary>Wraps the device that is drawing now, and draws with the recorder from now on.</summary>
    public static RecordingDevice Attach()
    {
        // The old device is read here, before Attach replaces it. A Resident made earlier then no
        // longer matches Graphics.Device, so its Current turns null, and GraphicsBuffer.Prepare,
        // for one, creates a wrapped buffer and uploads again instead of handing over an unwrapped
        // one.
        var device = new RecordingDevice(Graphics.Device);
        Graphics.Attach(device);
        return device;
    }

    /// <summary>How many calls begin with the word, such as "dispatch".</summary>
    public int Count(string kind) => _calls.Count(call => call == kind || call.StartsWith(kind + " ", StringComparison.Ordinal));

    /// <summary>
    /// Calls exposes this same list, so a reference taken earlier is emptied too. Labels stay with
    /// their objects.
    /// </summary>
    public void ClearCalls() => _calls.Clear();

    public IDeviceTexture CreateTexture(in TextureShape shape) => new Texture(_inner.CreateTexture(shape));

    public IDeviceMesh CreateMesh() => new Mesh(_inner.CreateMesh());

    public IDeviceBuffer CreateBuffer() => new Buffer(_inner.CreateBuffer());

    public IDeviceProgram CreateProgram(string vertexSource, string fragmentSource) =>
        new Program(_inner.CreateProgram(vertexSource, fragmentSource));

    public IDeviceProgram CreateComputeProgram(string source) => new Program(_inner.CreateComputeProgram(source));

    /// <summary>
    /// Two colours labelled A and B without depth give "bind A B depth none". With depth alone the
    /// joined names are empty, which leaves two spaces in the entry: "bind  depth D".
    /// </summary>
    public void BindTarget(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth)
    {
        _colors.Clear();
        var names = new List<string>();
        foreach (var color in colors)
        {
            _colors.Add(Unwrap(color));
            names.Add(NameOf(color));
        }

        _calls.Add(colors.IsEmpty && depth is null
            ? "bind screen"
            : $"bind {string.Join(' ', names)} depth {(depth is { } d ? NameOf(d) : "none")}");
        _inner.BindTarget(_colors.ToArray(), depth is { } surface ? Unwrap(surface) : null);
    }

    /// <summary>
    /// Passed on without an entry, so viewport changes show up in neither Calls nor Count.
    /// </summary>
    public void SetViewport(RectInt viewport, RectInt scissor) => _inner.SetViewport(viewport, scissor);

    public void Clear(ClearFlags buffers, Color color, float depth, int stencil)
    {
        _calls.Add($"clear {buffers}");
        _inner.Clear(buffers, color, depth, stencil);
    }

    public void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh)
    {
        // The label is copied into the entry now, so relabelling the program later leaves earlier
        // entries as they were. The entry is added before the inner call and stays even if that
        // call throws.
        var recorded = (Program)program;
        _calls.Add($"draw {recorded.Label}");
        _inner.Draw(recorded.Inner, state, ((Mesh)mesh).Inner, subMesh);
    }

    public void Dispatch(IDeviceProgram program, int groupsX, int groupsY, int groupsZ)
    {
        var recorded = (Program)program;
        _calls.Add($"dispatch {recorded.Label} {groupsX}x{groupsY}x{groupsZ}");
        _inner.Dispatch(recorded.Inner, groupsX, groupsY, groupsZ);
    }

    public void CopyPixels(RectInt area, TargetSurface destination, Vector2Int position)
    {
        // Names only where the pixels go; the area and position are left out.
        _calls.Add($"copy {NameOf(destination)}");
        _inner.CopyPixels(area, Unwrap(destination), position);
    }

    public void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels)
    {
        _calls.Add($"read {format}");
        _inner.ReadPixels(area, format, pixels);
    }

    public void Resolve(IDeviceTexture multisampled, IDeviceTexture destination)
    {
        // Here the entry names the source, not the destination as a copy does.
        _calls.Add($"resolve {((Texture)multisampled).Label}");
        _inner.Resolve(((Texture)multisampled).Inner, ((Texture)destination).Inner);
    }

    public void BeginSample(string name)
    {
        _calls.Add($"begin {name}");
        _inner.BeginSample(name);
    }

    public void EndSample()
    {
        _calls.Add("end");
        _inner.EndSample();
    }

    /// <summary>
    /// Swaps the texture alone, so the slice and mip level reach the inner device unchanged.
    /// </summary>
    private static TargetSurface Unwrap(TargetSurface surface) => surface with { Texture = ((Texture)surface.Texture).Inner };

    /// <summary>
    /// Slice 0 at level 0 goes by the label alone; slice 2 at level 1 of a texture labelled Shadow
    /// reads "Shadow[2, mip 1]".
    /// </summary>
    private static string NameOf(TargetSurface surface)
    {
        var name = ((Texture)surface.Texture).Label;
        return surface is { Slice: 0, MipLevel: 0 } ? name : $"{name}[{surface.Slice}, mip {surface.MipLevel}]";
    }

    private abstract class Recorded<T>(T inner) : IDeviceObject
        where T : IDeviceObject
    {
        public T Inner => inner;

        public string Label { get; private set; } = "";

        /// <summary>
        /// Kept here for the entries and passed on as well, so that the inner object is labelled
        /// too.
        /// </summary>
        public void SetLabel(string label)
        {
            Label = label;
            inner.SetLabel(label);
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Inside RecordingDevice the name Texture means this wrapper, not the engine's own type, and
    /// the casts above rely on that; the same goes for Mesh below.
    /// </summary>
    private sealed class Texture(IDeviceTexture inner) : Recorded<IDeviceTexture>(inner), IDeviceTexture
    {
        public void SetPixels(ReadOnlySpan<byte> pixels) => Inner.SetPixels(pixels);

        public void SetSampling(FilterMode filter, WrapMode wrap) => Inner.SetSampling(filter, wrap);

        public void GenerateMipmaps() => Inner.GenerateMipmaps();
    }

    private sealed class Mesh(IDeviceMesh inner) : Recorded<IDeviceMesh>(inner), IDeviceMesh
    {
        public void ClearStreams() => Inner.ClearStreams();

        public void SetStream(int stream, VertexLayout layout, ReadOnlySpan<byte> vertices) =>
            Inner.SetStream(stream, layout, vertices);

        public void SetIndices(int subMesh, MeshTopology topology, ReadOnlySpan<int> indices) =>
            Inner.SetIndices(subMesh, topology, indices);

        public void WriteStream(
            int stream, VertexLayout layout, ReadOnlySpan<byte> vertices, ReadOnlySpan<(int Start, int End)> written) =>
            Inner.WriteStream(stream, layout, vertices, written);

        public void WriteIndices(
            int subMesh, MeshTopology topology, ReadOnlySpan<int> indices, ReadOnlySpan<(int Start, int End)> written) =>
            Inner.WriteIndices(subMesh, topology, indices, written);
    }

    private sealed class Buffer(IDeviceBuffer inner) : Recorded<IDeviceBuffer>(inner), IDeviceBuffer
    {
        public void SetData(ReadOnlySpan<byte> data) => Inner.SetData(data);

        public void SetStart(ReadOnlySpan<byte> data) => Inner.SetStart(data);

        public void GetData(Span<byte> data) => Inner.GetData(data);
    }

    /// <summary>
    /// Setting inputs adds no entry; only the draw or dispatch that uses them does.
    /// </summary>
    private sealed class Program(IDeviceProgram inner) : Recorded<IDeviceProgram>(inner), IDeviceProgram
    {
        public IReadOnlyList<ShaderInput> Inputs => Inner.Inputs;

        public void SetFloats(int input, ReadOnlySpan<float> values) => Inner.SetFloats(input, values);

        public void SetInteger(int input, int value) => Inner.SetInteger(input, value);

        public void SetTexture(int input, IDeviceTexture texture) => Inner.SetTexture(input, ((Texture)texture).Inner);

        /// <summary>
        /// Null passes through both the cast and the unwrapping, so the inner program receives
        /// null.
        /// </summary>
        public void SetBuffer(int input, IDeviceBuffer? buffer) => Inner.SetBuffer(input, ((Buffer?)buffer)?.Inner);

        public void SetImage(int input, IDeviceTexture texture, int mipLevel) =>
            Inner.SetImage(input, ((Texture)texture).Inner, mipLevel);
    }
}
