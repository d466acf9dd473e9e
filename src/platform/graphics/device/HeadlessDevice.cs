/*
 * Implements the graphics port with no back-end behind it, so code that draws can run without a
 * screen. Every successful create call hands out the same stateless object, which plays texture,
 * mesh, buffer and program at once. Calls may come in any order, since none leaves anything behind
 * for a later one.
 */
namespace Lumwick.Platform;

/// <summary>The device of a run without a screen: it accepts everything, draws nothing and reads back zeros.</summary>
internal sealed class HeadlessDevice : IGraphicsDevice
{
    /// <summary>
    /// Shared by all callers, so two textures or meshes created here are reference-equal; it must
    /// stay free of state.
    /// </summary>
    private readonly Resource _resource = new();

    public int MaxTextureSize => Texture.MaxSize;

    /// <summary>
    /// Api is left at its default, GraphicsApi.Null, and SupportsCompute at false, which agrees
    /// with CreateComputeProgram throwing.
    /// </summary>
    public DeviceCapabilities Capabilities { get; } = new() { DeviceName = "Null Device" };

    public IDeviceTexture CreateTexture(in TextureShape shape) => _resource;

    public IDeviceMesh CreateMesh() => _resource;

    public IDeviceBuffer CreateBuffer() => _resource;

    public IDeviceProgram CreateProgram(string vertexSource, string fragmentSource) => _resource;

    public IDeviceProgram CreateComputeProgram(string source) =>
        throw new ShaderCompileException(ShaderStage.Compute, 0, "a device without a screen runs no compute programs");

    public void BindTarget(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth) { }

    public void SetViewport(RectInt viewport, RectInt scissor) { }

    public void Clear(ClearFlags buffers, Color color, float depth, int stencil) { }

    public void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh) { }

    public void Dispatch(IDeviceProgram program, int groupsX, int groupsY, int groupsZ) { }

    public void CopyPixels(RectInt area, TargetSurface destination, Vector2Int position) { }

    public void Resolve(IDeviceTexture multisampled, IDeviceTexture destination) { }

    public void BeginSample(string name) { }

    public void EndSample() { }

    /// <summary>
    /// Clearing overwrites whatever the caller's span held before; the area and format play no
    /// part.
    /// </summary>
    public void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels) => pixels.Clear();

    private sealed class Resource : IDeviceTexture, IDeviceMesh, IDeviceBuffer, IDeviceProgram
    {
        /// <summary>
        /// Being empty, it offers no position that a setter could be given.
        /// </summary>
        public IReadOnlyList<ShaderInput> Inputs => [];

        public void SetPixels(ReadOnlySpan<byte> pixels) { }

        public void SetSampling(FilterMode filter, WrapMode wrap) { }

        public void GenerateMipmaps() { }

        public void ClearStreams() { }

        public void SetStream(int stream, VertexLayout layout, ReadOnlySpan<byte> vertices) { }

        public void SetIndices(int subMesh, MeshTopology topology, ReadOnlySpan<int> indices) { }

        public void SetData(ReadOnlySpan<byte> data) { }

        public void SetStart(ReadOnlySpan<byte> data) { }

        /// <summary>
        /// Leaves the caller's bytes untouched, as IDeviceBuffer asks where no shaders run, unlike
        /// ReadPixels, which zeroes them.
        /// </summary>
        public void GetData(Span<byte> data) { }

        public void SetImage(int input, IDeviceTexture texture, int mipLevel) { }

        public void SetFloats(int input, ReadOnlySpan<float> values) { }

        public void SetInteger(int input, int value) { }

        public void SetTexture(int input, IDeviceTexture texture) { }

        public void SetBuffer(int input, IDeviceBuffer? buffer) { }

        /// <summary>
        /// Must stay without effect, because disposing one holder's object would otherwise end it
        /// for all the others.
        /// </summary>
        public void Dispose() { }
    }
}
