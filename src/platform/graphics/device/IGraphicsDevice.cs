namespace Lumwick.Platform;

/// <summary>The buffers of a target that a clear resets.</summary>
[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}

/// <summary>The port to a graphics back-end. Calls take effect in order, and pixel rows count from the bottom.</summary>
public interface IGraphicsDevice
{
    int MaxTextureSize { get; }

    DeviceCapabilities Capabilities { get; }

    IDeviceTexture CreateTexture(in TextureShape shape);

    IDeviceMesh CreateMesh();

    IDeviceBuffer CreateBuffer();

    /// <exception cref="ShaderCompileException">A stage does not compile, or the two do not link.</exception>
    IDeviceProgram CreateProgram(string vertexSource, string fragmentSource);

    /// <exception cref="ShaderCompileException">The kernel does not compile, or the device runs no compute programs.</exception>
    IDeviceProgram CreateComputeProgram(string source);

    /// <summary>Chooses what later calls draw into and read from; with no textures at all, that is the screen.</summary>
    void BindTarget(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth);

    /// <summary>Maps clip space to an area of the target; nothing outside the scissor area is drawn or cleared.</summary>
    void SetViewport(RectInt viewport, RectInt scissor);

    void Clear(ClearFlags buffers, Color color, float depth, int stencil);

    void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh);

    /// <summary>Runs a compute program in groups; its writes are visible to every later call.</summary>
    void Dispatch(IDeviceProgram program, int groupsX, int groupsY, int groupsZ);

    /// <summary>Copies an area of the bound target into a texture.</summary>
    void CopyPixels(RectInt area, TargetSurface destination, Vector2Int position);

    /// <summary>
    /// Averages the samples of a multisampled texture into a single-sampled one of the same format; depth takes the nearest, and
    /// a stencil goes with its depth.
    /// </summary>
    void Resolve(IDeviceTexture multisampled, IDeviceTexture destination);

    /// <summary>Opens a named group of calls for profilers and debuggers.</summary>
    void BeginSample(string name);

    void EndSample();

    /// <summary>Reads an area of the bound target, converted to the format.</summary>
    void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels);
}
