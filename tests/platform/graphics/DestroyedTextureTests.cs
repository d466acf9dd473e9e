/*
 * Checks that a texture destroyed before its first use refuses to be prepared and leaves the
 * device untouched. The test attaches a counting device, creates a texture, destroys it and then
 * calls the preparing method that belongs to the case. That call must throw, and the count must
 * still be zero. The counting device hands its work to a headless one, so the test needs no real
 * graphics.
 */
namespace Lumwick.Platform.Tests;

/// <summary>A destroyed texture makes nothing on the device, which nothing would delete again.</summary>
public sealed class DestroyedTextureTests : Stage
{
    [Theory]
    [InlineData("picture")]
    [InlineData("render texture")]
    [InlineData("its depth")]
    [InlineData("multisampled, read")]
    public void A_destroyed_texture_is_not_made_again_on_the_device(string kind)
    {
        var device = new CountingDevice();
        // The device is attached before the texture exists, so one made as early as the
        // constructor would be counted too.
        Graphics.Attach(device);
        Texture texture = kind switch
        {
            "picture" => new Texture2D(4, 4),
            "multisampled, read" => new RenderTexture(new RenderTextureDescriptor(4, 4) { Samples = 4 }),
            _ => new RenderTexture(new RenderTextureDescriptor(4, 4, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8)),
        };
        texture.DestroyNow();

        // Each case takes another way to the device: the depth part, the resolved copy a
        // multisampled texture is read from, or the texture itself. The casts and calls must fit
        // the texture chosen above for the same kind.
        Action prepare = kind switch
        {
            "its depth" => () => ((RenderTexture)texture).PrepareDepth(),
            "multisampled, read" => () => texture.PrepareForReading(),
            _ => () => texture.Prepare(),
        };
        var failure = Assert.Throws<InvalidOperationException>(prepare);
        Assert.Contains("destroyed", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, device.Made);
    }

    /// <summary>
    /// Only CreateTexture does more than forward, so the count says nothing of meshes, buffers or
    /// programs.
    /// </summary>
    private sealed class CountingDevice : IGraphicsDevice
    {
        private readonly HeadlessDevice _inner = new();

        public int Made { get; private set; }

        public int MaxTextureSize => _inner.MaxTextureSize;

        public DeviceCapabilities Capabilities => _inner.Capabilities;

        public IDeviceTexture CreateTexture(in TextureShape shape)
        {
            // Counted before the inner call, so an attempt that failed there would show as well.
            Made++;
            return _inner.CreateTexture(shape);
        }

        public IDeviceMesh CreateMesh() => _inner.CreateMesh();

        public IDeviceBuffer CreateBuffer() => _inner.CreateBuffer();

        public IDeviceProgram CreateProgram(string vertexSource, string fragmentSource) =>
            _inner.CreateProgram(vertexSource, fragmentSource);

        public IDeviceProgram CreateComputeProgram(string source) => _inner.CreateComputeProgram(source);

        public void BindTarget(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth) => _inner.BindTarget(colors, depth);

        public void SetViewport(RectInt viewport, RectInt scissor) => _inner.SetViewport(viewport, scissor);

        public void Clear(ClearFlags buffers, Color color, float depth, int stencil) =>
            _inner.Clear(buffers, color, depth, stencil);

        public void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh) =>
            _inner.Draw(program, state, mesh, subMesh);

        public void Dispatch(IDeviceProgram program, int groupsX, int groupsY, int groupsZ) =>
            _inner.Dispatch(program, groupsX, groupsY, groupsZ);

        public void CopyPixels(RectInt area, TargetSurface destination, Vector2Int position) =>
            _inner.CopyPixels(area, destination, position);

        public void Resolve(IDeviceTexture multisampled, IDeviceTexture destination) =>
            _inner.Resolve(multisampled, destination);

        public void BeginSample(string name) => _inner.BeginSample(name);

        public void EndSample() => _inner.EndSample();

        public void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels) =>
            _inner.ReadPixels(area, format, pixels);
    }
}
