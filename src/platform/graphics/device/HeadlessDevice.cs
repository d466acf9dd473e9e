namespace Lumwick.Platform;

/// <summary>The device of a run without a screen: it accepts everything, draws nothing and reads back zeros.</summary>
internal sealed class HeadlessDevice : IGraphicsDevice
{
    private readonly Resource _resource = new();

    public int MaxTextureSize => Texture.MaxSize;

    public IDeviceTexture CreateTexture(int width, int height, TextureFormat format, bool mipmaps) => _resource;

    public IDeviceMesh CreateMesh() => _resource;

    public IDeviceBuffer CreateBuffer() => _resource;

    public IDeviceProgram CreateProgram(string vertexSource, string fragmentSource) => _resource;

    public void BindTarget(ReadOnlySpan<IDeviceTexture> colors, IDeviceTexture? depth) { }

    public void SetViewport(RectInt viewport, RectInt scissor) { }

    public void Clear(ClearFlags buffers, Color color, float depth, int stencil) { }

    public void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh) { }

    public void CopyPixels(RectInt area, IDeviceTexture destination, Vector2Int position) { }

    public void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels) => pixels.Clear();

    private sealed class Resource : IDeviceTexture, IDeviceMesh, IDeviceBuffer, IDeviceProgram
    {
        public IReadOnlyList<ShaderInput> Inputs => [];

        public void SetPixels(ReadOnlySpan<byte> pixels) { }

        public void SetSampling(FilterMode filter, WrapMode wrap) { }

        public void GenerateMipmaps() { }

        public void ClearStreams() { }

        public void SetStream(int stream, VertexLayout layout, ReadOnlySpan<byte> vertices) { }

        public void SetIndices(int subMesh, MeshTopology topology, ReadOnlySpan<int> indices) { }

        public void SetData(ReadOnlySpan<byte> data) { }

        public void SetFloats(int input, ReadOnlySpan<float> values) { }

        public void SetInteger(int input, int value) { }

        public void SetTexture(int input, IDeviceTexture texture) { }

        public void SetBuffer(int input, IDeviceBuffer? buffer) { }

        public void Dispose() { }
    }
}
