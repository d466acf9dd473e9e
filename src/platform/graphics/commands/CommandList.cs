using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// Graphics commands, recorded now and run by <see cref="RenderContext.Execute"/> or <see cref="Graphics.Execute"/>.
/// Values, arrays and property blocks are copied when recorded; targets, meshes and materials are read when it runs.
/// </summary>
public sealed class CommandList : IDisposable
{
    /// <summary>Stands for all passes of a material, in order.</summary>
    public const int AllPasses = -1;

    private static readonly Stack<CommandList> Pool = [];

    private readonly CommandQueue _queue = new();
    private readonly Arena<PropertyBlock> _blocks = new(static () => new PropertyBlock(), static block => block.Clear());

    // Whose draws a stamp that this list sets takes in; what one renter left open is ended when it returns the list.
    private readonly StampOwner _owner = new();
    private bool _rented;

    /// <summary>Names the list in error messages.</summary>
    public string Name { get; set; } = "";

    public int Count => _queue.Count;

    /// <summary>An empty list from the pool, to which disposing returns it.</summary>
    public static CommandList Rent(string name = "")
    {
        var list = Pool.TryPop(out var pooled) ? pooled : new CommandList();
        (list.Name, list._rented) = (name, true);
        return list;
    }

    public void Dispose()
    {
        Clear();
        _owner.Abandon();
        if (_rented)
        {
            _rented = false;
            Pool.Push(this);
        }
    }

    /// <summary>Forgets what was recorded.</summary>
    public void Clear()
    {
        _queue.Clear();
        _blocks.ReleaseFrom(0);
    }

    /// <summary>Binds a target with its own depth buffer, and resets the viewport to all of it.</summary>
    public void SetRenderTarget(RenderTargetId target) => SetRenderTarget(target, target);

    public void SetRenderTarget(RenderTargetId color, RenderTargetId depth) => SetRenderTargets([color], depth);

    /// <summary>Binds up to four colour targets and the depth buffer of another, and resets the viewport.</summary>
    public void SetRenderTargets(ReadOnlySpan<RenderTargetId> colors, RenderTargetId depth) =>
        _queue.Add((Colors: ColorTargets.Of(colors), Depth: depth), static (gpu, a) => gpu.Bind(a.Colors, a.Depth));

    /// <summary>Limits draws and clears to an area of the bound target, in pixels.</summary>
    public void SetViewport(Rect viewport) => _queue.Add(viewport, static (gpu, a) => gpu.SetViewport(a));

    /// <summary>Cuts draws and clears off outside an area, in pixels, until the next bind or null.</summary>
    public void SetScissor(Rect? area) => _queue.Add(area, static (gpu, a) => gpu.SetScissor(a));

    /// <summary>Swaps front and back faces, as the view in a mirror needs.</summary>
    public void SetInvertCulling(bool invert) => _queue.Add(invert, static (gpu, a) => gpu.InvertCulling = a);

    public void ClearTarget(ClearFlags buffers, Color color = default, float depth = 1, int stencil = 0) =>
        _queue.Add((buffers, color, depth, stencil), static (gpu, a) => gpu.Clear(a.buffers, a.color, a.depth, a.stencil));

    /// <summary>Sets the camera properties of shaders for drawing without a camera.</summary>
    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) =>
        _queue.Add((view, projection), static (gpu, a) => gpu.SetViewProjection(a.view, a.projection));

    public void DrawMesh(
        Mesh mesh, in Matrix4x4 matrix, Material material, int subMesh = 0, int pass = AllPasses,
        PropertyBlock? properties = null) =>
        _queue.Add(
            (mesh, matrix, material, subMesh, pass, properties: Keep(properties)),
            static (gpu, a) => gpu.DrawPasses(a.mesh, a.subMesh, a.matrix, a.material, a.pass, a.properties));

    /// <summary>
    /// As <see cref="DrawMesh"/>, but the properties are read when the list runs, not copied: for a caller that leaves them as
    /// they are until then.
    /// </summary>
    internal void DrawMeshWithKeptProperties(
        Mesh mesh, in Matrix4x4 matrix, Material material, int subMesh, PropertyBlock properties) =>
        _queue.Add(
            (mesh, matrix, material, subMesh, properties),
            static (gpu, a) => gpu.DrawPasses(a.mesh, a.subMesh, a.matrix, a.material, AllPasses, a.properties));

    /// <summary>Draws a list that was made in the same frame.</summary>
    public void DrawRendererList(RendererList list) => _queue.Add(list, static (gpu, a) => a.Draw(gpu));

    /// <summary>Binds the destination and covers it with the source, which a material sees as "_MainTex".</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = AllPasses) =>
        _queue.Add(
            (source, destination, material, pass), static (gpu, a) => gpu.Blit(a.source, a.destination, a.material, a.pass));

    /// <summary>Copies pixels unscaled into a render texture, leaving the bound target as it is.</summary>
    public void CopyTexture(
        RenderTargetId source, RenderTargetId destination, RectInt? area = null, Vector2Int position = default) =>
        _queue.Add(
            (source, destination, area, position), static (gpu, a) => gpu.Copy(a.source, a.destination, a.area, a.position));

    public void GenerateMipmaps(RenderTargetId target) => _queue.Add(target, static (gpu, a) =>
    {
        var texture = gpu.Resolve(a);
        (texture as RenderTexture)?.FinishResolve();
        texture?.Prepare().GenerateMipmaps();
    });

    /// <summary>
    /// Takes a render texture from the pool until the frame ends; it is the id's target and its global texture.
    /// </summary>
    public void GetTemporary(PropertyId id, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        _queue.Add((id, descriptor, filter), static (gpu, a) => gpu.Temporaries.Request(a.id, a.descriptor, a.filter));

    /// <summary>Returns a temporary texture early. An id that holds none is ignored.</summary>
    public void ReleaseTemporary(PropertyId id) => _queue.Add(id, static (gpu, a) => gpu.Temporaries.Release(a));

    public void SetGlobalInt(PropertyId id, int value) =>
        _queue.Add((id, value), static (_, a) => Shader.Globals.SetInt(a.id, a.value));

    public void SetGlobalFloat(PropertyId id, float value) => SetGlobalArray(id, [value]);

    public void SetGlobalVector(PropertyId id, Vector4 value) => SetGlobalArray(id, [value]);

    public void SetGlobalColor(PropertyId id, Color value) => SetGlobalArray(id, [value]);

    public void SetGlobalMatrix(PropertyId id, in Matrix4x4 value) => SetGlobalArray(id, [value]);

    /// <summary>Sets an array of floats, or of values made of floats: vectors, colours, matrices.</summary>
    public void SetGlobalArray<T>(PropertyId id, ReadOnlySpan<T> values)
        where T : unmanaged =>
        _queue.Add(
            (id, data: _queue.Keep(values)),
            static (_, a) => Shader.Globals.SetArray(a.id, MemoryMarshal.Cast<byte, float>(a.data.Span)));

    public void SetGlobalTexture(PropertyId id, RenderTargetId texture) =>
        _queue.Add((id, texture), static (gpu, a) => Shader.Globals.SetTexture(a.id, gpu.Resolve(a.texture)));

    /// <exception cref="ArgumentException">
    /// A constant buffer is larger than a uniform block may be; told when recorded.
    /// </exception>
    public void SetGlobalBuffer(PropertyId id, GraphicsBuffer? buffer)
    {
        GraphicsBuffer.CheckFitsBlock(id, buffer);
        _queue.Add((id, buffer), static (_, a) => Shader.Globals.SetBuffer(a.id, a.buffer));
    }

    public void SetBufferData<T>(GraphicsBuffer buffer, ReadOnlySpan<T> data)
        where T : unmanaged => _queue.Add((buffer, data: _queue.Keep(data)), static (_, a) => a.buffer.SetData(a.data.Span));

    /// <summary>Sets a structure's members as single globals and as the buffer of its uniform block, in one command.</summary>
    internal void SetUniformBlock<T>(UniformBlock<T> block, GraphicsBuffer buffer, in T values)
        where T : unmanaged => _queue.Add((block, buffer, values), static (_, a) => a.block.Apply(a.buffer, a.values));

    public void SetGlobalKeyword(string keyword, bool enabled) => _queue.Add(
        (keyword, enabled),
        static (gpu, a) => _ = a.enabled ? Shader.GlobalKeywords.Add(a.keyword) : Shader.GlobalKeywords.Remove(a.keyword));

    public void SetComputeIntParam(ComputeShader shader, PropertyId id, int value) =>
        _queue.Add((shader, id, value), static (_, a) => a.shader.SetInt(a.id, a.value));

    public void SetComputeFloatParam(ComputeShader shader, PropertyId id, float value) =>
        SetComputeArrayParam(shader, id, [value]);

    public void SetComputeVectorParam(ComputeShader shader, PropertyId id, Vector4 value) =>
        SetComputeArrayParam(shader, id, [value]);

    public void SetComputeMatrixParam(ComputeShader shader, PropertyId id, in Matrix4x4 value) =>
        SetComputeArrayParam(shader, id, [value]);

    /// <summary>Sets an array of floats, or of values made of floats, for all kernels of the shader.</summary>
    public void SetComputeArrayParam<T>(ComputeShader shader, PropertyId id, ReadOnlySpan<T> values)
        where T : unmanaged => _queue.Add(
        (shader, id, data: _queue.Keep(values)),
        static (_, a) => a.shader.SetArray(a.id, MemoryMarshal.Cast<byte, float>(a.data.Span)));

    /// <summary>Gives one kernel a texture, looked up when the list runs; an image is bound at the target's mip level.</summary>
    public void SetComputeTextureParam(ComputeShader shader, int kernel, PropertyId id, RenderTargetId texture) =>
        _queue.Add(
            (shader, kernel, id, texture),
            static (gpu, a) => a.shader.SetTexture(
                a.kernel, a.id, gpu.Resolve(a.texture) ?? throw new InvalidOperationException($"'{a.texture}' is no texture."),
                a.texture.MipLevel));

    public void SetComputeBufferParam(ComputeShader shader, int kernel, PropertyId id, GraphicsBuffer buffer) =>
        _queue.Add((shader, kernel, id, buffer), static (_, a) => a.shader.SetBuffer(a.kernel, a.id, a.buffer));

    /// <summary>Runs a kernel; every later command sees its writes. Without compute on the device it does nothing.</summary>
    public void DispatchCompute(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ) => _queue.Add(
        (shader, kernel, groupsX, groupsY, groupsZ),
        static (gpu, a) => gpu.Dispatch(a.shader, a.kernel, a.groupsX, a.groupsY, a.groupsZ));

    /// <summary>
    /// Writes the draws of this list that follow into the stamp, until it sets the stamp to null: in place of drawing them, or
    /// as they are drawn with <paramref name="drawToo"/>. What would change or write targets meanwhile makes the stamp
    /// uncertain, and is left out unless the draws are drawn too. The stamp takes in no other list's commands, and no other list
    /// can end it; what another list or the render context writes while it is open makes it uncertain. One left open is ended,
    /// and can no longer be vouched for, when the frame ends, when a run at once or inside another list's ends, or when the
    /// list is returned to the pool.
    /// </summary>
    public void SetStamp(DrawStamp? stamp, bool drawToo = false) =>
        _queue.Add((stamp, drawToo), static (gpu, a) => gpu.SetStamp(a.stamp, a.drawToo));

    /// <summary>
    /// Lets the stamp's later draws read the texture as what its draws so far give; see <see cref="DrawStamp.Assume"/>.
    /// </summary>
    public void Assume(DrawStamp stamp, RenderTargetId texture) => _queue.Add((stamp, texture), static (gpu, a) =>
    {
        if (gpu.Resolve(a.texture) is { } resolved)
        {
            a.stamp.Assume(resolved);
        }
        else
        {
            a.stamp.MarkUncertain();
        }
    });

    /// <summary>Tells later stamps what a render texture holds now; see <see cref="RenderTexture.Vouch"/>.</summary>
    public void Vouch(RenderTargetId texture, DrawStamp drawnWith) =>
        _queue.Add((texture, drawnWith), static (gpu, a) => (gpu.Resolve(a.texture) as RenderTexture)?.Vouch(a.drawnWith));

    /// <summary>
    /// Tells later stamps that a render texture holds what it holds now; see <see cref="RenderTexture.VouchAsItStands"/>.
    /// </summary>
    public void VouchAsItStands(RenderTargetId texture) =>
        _queue.Add(texture, static (gpu, a) => (gpu.Resolve(a) as RenderTexture)?.VouchAsItStands());

    /// <summary>Writes into the stamp what a texture holds now, as a draw that read it would; a texture that nothing vouches
    /// for makes the stamp uncertain.</summary>
    public void StampHeld(DrawStamp stamp, RenderTargetId texture) => _queue.Add((stamp, texture), static (gpu, a) =>
    {
        if (gpu.Resolve(a.texture) is { } held)
        {
            a.stamp.AddTexture(held);
        }
        else
        {
            a.stamp.MarkUncertain();
        }
    });

    /// <summary>Opens a named group of commands for profilers; <see cref="EndSample"/> with the same name closes it.</summary>
    public void BeginSample(string name) => _queue.Add(name, static (gpu, a) => gpu.Device.BeginSample(a));

    public void EndSample(string name) => _queue.Add(name, static (gpu, _) => gpu.Device.EndSample());

    /// <summary>
    /// A command that fails is logged, and the others still run. A stamp left open ends with the run where
    /// <paramref name="endsItsStamp"/>; see <see cref="Gpu.BeginRun"/>.
    /// </summary>
    internal void Run(Gpu gpu, bool endsItsStamp)
    {
        using var run = gpu.BeginRun(_owner, endsItsStamp);
        for (var command = 0; command < _queue.Count; command++)
        {
            try
            {
                _queue.Run(command, gpu);
            }
            catch (Exception error)
            {
                EngineLog.Write(
                    new LogEntry(LogType.Exception, $"Command {command} of list '{Name}': {error.Message}", this, error));
            }
        }
    }

    private PropertyBlock? Keep(PropertyBlock? block)
    {
        var copy = block is null ? null : _blocks.Take();
        copy?.CopyFrom(block);
        return copy;
    }
}
