using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>The graphics device on the current OpenGL 4.3 context, whose default framebuffer is the screen.</summary>
internal sealed class GlDevice : IGraphicsDevice
{
    private const uint ScreenFramebuffer = 0;

    // What a burst that makes the driver take up all its batches of work again draws into: each clear costs the driver a
    // little longer than it takes to queue, so that the batches before it are still busy.
    private const int IdleSide = 256;
    private const int IdleFlushes = 96;
    private const int IdleRounds = 3;

    private readonly GL _gl;
    private readonly uint _framebuffer;
    private readonly uint _resolveSource;
    private readonly uint _resolveDestination;
    private readonly uint _idleFramebuffer;
    private GlTexture? _idlePicture;
    private uint _boundFramebuffer;
    private int _attachedColors;
    private int _mostColors;
    private RenderState? _state;
    private RectInt _scissor;
    private bool _depthTestOn;

    // The textures that have been attached to the framebuffer since they were made, some of which it may still hold.
    private readonly HashSet<GlTexture> _attached = [];
    private static int _liveTextures;
    private static long _liveTextureBytes;
    private int _ownTextures;
    private long _ownTextureBytes;
    private bool _lost;

    // Named groups reach the driver only in a debug context. Elsewhere nothing reads them, and a software driver copies its
    // whole filter of debug messages for every group it opens.
    private readonly bool _namesGroups;

    // Where the bound depth buffer still holds the far plane from a clear, a test of less or equal passes every fragment, so
    // a draw there that writes no depth skips the test and the rasterizer does not read the buffer.
    private RectInt _farSinceClear;

    // A clear of the screen's depth and stencil waits until something reads them, since nothing can sample them: a frame of
    // sprites and interface, which tests neither, never fills them, and a software rasterizer is spared a pass over the screen.
    private DeferredClear? _deferredClear;

    public GlDevice(GL gl)
    {
        _gl = gl;
        _framebuffer = gl.GenFramebuffer();
        (_resolveSource, _resolveDestination) = (gl.GenFramebuffer(), gl.GenFramebuffer());
        _idleFramebuffer = gl.GenFramebuffer();
        MaxTextureSize = gl.GetInteger(GetPName.MaxTextureSize);
        Capabilities = GlCapabilities.Query(gl);
        _namesGroups = (gl.GetInteger(GetPName.ContextFlags) & (int)ContextFlagMask.DebugBit) != 0;
        gl.FrontFace(FrontFaceDirection.CW);
        gl.Enable(EnableCap.ScissorTest);
        gl.Enable(EnableCap.ProgramPointSize);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);

        // Read-backs give what a texture holds: drivers would clamp signed and unsigned normalised formats to 0..1.
        gl.ClampColor(ClampColorTargetARB.ReadColor, ClampColorModeARB.False);

        // What a mesh without vertex colours reads.
        gl.VertexAttrib4((uint)VertexSemantic.Color, 1f, 1f, 1f, 1f);
    }

    public string Name => _gl.GetStringS(StringName.Renderer);

    public string Vendor => _gl.GetStringS(StringName.Vendor);

    public string Version => _gl.GetStringS(StringName.Version);

    public int MaxTextureSize { get; }

    public DeviceCapabilities Capabilities { get; }

    /// <summary>
    /// The textures made on devices of this kind and not yet deleted, and the bytes of their pictures, mipmaps left out: a
    /// figure that does not come back after a scene is left shows a texture that nothing deletes.
    /// </summary>
    public static (int Count, long Bytes) LiveTextures => (_liveTextures, _liveTextureBytes);

    /// <summary>The device that the window draws with now, if any.</summary>
    internal static GlDevice? Current { get; private set; }

    /// <summary>Has the current device's driver let go of what its finished work still holds; nothing without a device.</summary>
    public static void LetGoOfCurrentWork() => Current?.LetGoOfFinishedWork();

    /// <summary>Makes this the device that the window draws with.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>
    /// Forgets the textures of a context that is about to be destroyed, which goes with everything made on it: their storage is
    /// freed with it, and nothing will delete them one by one.
    /// </summary>
    public void Lose()
    {
        _liveTextures -= _ownTextures;
        _liveTextureBytes -= _ownTextureBytes;
        (_ownTextures, _ownTextureBytes) = (0, 0);
        _attached.Clear();
        _lost = true;
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>
    /// Has the driver let go of what its finished work still holds. A software driver keeps, for each batch of work it has
    /// queued, what that batch drew into and sampled until it takes the batch up for new work, and it takes the first that is
    /// done: after a busy scene, the batches beyond the first keep textures deleted since, with their storage and what was
    /// drawn into them. A burst of small clears, each flushed as a batch of its own sooner than the driver finishes the one
    /// before, takes them all up again. The bound target and state are kept.
    /// </summary>
    private void LetGoOfFinishedWork()
    {
        _idlePicture ??= new GlTexture(_gl, new TextureShape(IdleSide, IdleSide, TextureFormat.Rgba8, Mipmaps: false));
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _idleFramebuffer);
        _idlePicture.Attach(GLEnum.ColorAttachment0, 0, 0);
        _gl.Disable(EnableCap.ScissorTest);
        for (var round = 0; round < IdleRounds; round++)
        {
            for (var flush = 0; flush < IdleFlushes; flush++)
            {
                ClearNow(ClearBufferMask.ColorBufferBit, default, 1, 0);
                _gl.Flush();
            }

            _gl.Finish();
        }

        _gl.Enable(EnableCap.ScissorTest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
    }

    public IDeviceTexture CreateTexture(in TextureShape shape)
    {
        var texture = new GlTexture(_gl, shape, Forget);
        var bytes = BytesOf(shape);
        (_ownTextures, _ownTextureBytes) = (_ownTextures + 1, _ownTextureBytes + bytes);
        _liveTextures++;
        _liveTextureBytes += bytes;
        return texture;
    }

    public IDeviceMesh CreateMesh() => new GlMesh(_gl);

    public IDeviceBuffer CreateBuffer() => new GlBuffer(_gl);

    public IDeviceProgram CreateProgram(string vertexSource, string fragmentSource) =>
        new GlProgram(_gl, vertexSource, fragmentSource);

    public IDeviceProgram CreateComputeProgram(string source) => new GlProgram(_gl, source);

    private static long BytesOf(in TextureShape shape) =>
        (long)shape.Width * shape.Height * Math.Max(1, shape.Depth) * Math.Max(1, shape.Samples)
        * shape.Format.BytesPerPixel();

    public void BindTarget(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth)
    {
        var isScreen = colors.IsEmpty && depth is null;
        _boundFramebuffer = isScreen ? ScreenFramebuffer : _framebuffer;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);

        // Only textures with an sRGB format are encoded; some drivers would do it to the screen as well.
        Switch(EnableCap.FramebufferSrgb, !isScreen);
        _farSinceClear = default;
        if (!isScreen)
        {
            Attach(colors, depth);
        }
    }

    public void SetViewport(RectInt viewport, RectInt scissor)
    {
        _gl.Viewport(viewport.x, viewport.y, (uint)viewport.width, (uint)viewport.height);
        _gl.Scissor(scissor.x, scissor.y, (uint)scissor.width, (uint)scissor.height);
        _scissor = scissor;
    }

    public void Clear(ClearFlags buffers, Color color, float depth, int stencil)
    {
        if ((buffers & ClearFlags.Depth) != 0)
        {
            _farSinceClear = depth >= 1 ? _scissor : default;
        }

        var ancillary = ((buffers & ClearFlags.Depth) != 0 ? ClearBufferMask.DepthBufferBit : 0)
            | ((buffers & ClearFlags.Stencil) != 0 ? ClearBufferMask.StencilBufferBit : 0);
        if (ancillary != 0 && _boundFramebuffer == ScreenFramebuffer)
        {
            Defer(new DeferredClear(ancillary, _scissor, depth, stencil));
            ancillary = 0;
        }

        var now = ((buffers & ClearFlags.Color) != 0 ? ClearBufferMask.ColorBufferBit : 0) | ancillary;
        if (now != 0)
        {
            ClearNow(now, color, depth, stencil);
        }
    }

    public void Draw(IDeviceProgram program, in RenderState state, IDeviceMesh mesh, int subMesh)
    {
        var depth = state.Depth;
        if (depth.Write)
        {
            _farSinceClear = default;
        }

        var passesAnyway = depth.Test == CompareFunction.LessEqual && !depth.Write && Contains(_farSinceClear, _scissor);
        var testsDepth = (depth.Write || depth.Test != CompareFunction.Always) && !passesAnyway;
        if (testsDepth || UsesStencil(state.Stencil))
        {
            CatchUpClear();
        }

        if (_state != state)
        {
            _state = state;
            Apply(state);
        }

        if (testsDepth != _depthTestOn)
        {
            _depthTestOn = testsDepth;
            Switch(EnableCap.DepthTest, testsDepth);
        }

        ((GlProgram)program).Use();
        ((GlMesh)mesh).Draw(subMesh);
    }

    public void Dispatch(IDeviceProgram program, int groupsX, int groupsY, int groupsZ)
    {
        _farSinceClear = default;
        ((GlProgram)program).Use();
        _gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);

        // Whatever reads next, a draw, a dispatch, a copy or a read-back, sees the writes.
        _gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
    }

    public void CopyPixels(RectInt area, TargetSurface destination, Vector2Int position)
    {
        CatchUpClear();
        _farSinceClear = default;
        var (texture, slice, mip) = ((GlTexture)destination.Texture, destination.Slice, destination.MipLevel);
        texture.BindForEditing();
        var (width, height) = ((uint)area.width, (uint)area.height);
        switch (texture.Target)
        {
            case GLEnum.TextureCubeMap:
                _gl.CopyTexSubImage2D(
                    GLEnum.TextureCubeMapPositiveX + slice, mip, position.x, position.y, area.x, area.y, width, height);
                break;
            case GLEnum.Texture2DArray or GLEnum.Texture3D:
                _gl.CopyTexSubImage3D(texture.Target, mip, position.x, position.y, slice, area.x, area.y, width, height);
                break;
            case GLEnum.Texture2DMultisample:
                CopyIntoSamples(area, texture, position);
                break;
            default:
                _gl.CopyTexSubImage2D(texture.Target, mip, position.x, position.y, area.x, area.y, width, height);
                break;
        }
    }

    public void Resolve(IDeviceTexture multisampled, IDeviceTexture destination)
    {
        _farSinceClear = default;
        var (source, target) = ((GlTexture)multisampled, (GlTexture)destination);

        // A copy is always of the source's own format, so a depth with stencil goes with its stencil.
        var (point, buffers) = PointOf(source.Format);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _resolveSource);
        source.Attach(point, 0, 0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _resolveDestination);
        target.Attach(point, 0, 0);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _resolveSource);
        var whole = new RectInt(0, 0, source.Shape.Width, source.Shape.Height);
        Blit(whole, whole.position, buffers);

        // A framebuffer covers only what all its attachments cover: a picture left attached at the other point would clip the
        // next resolve of another kind to its own size, and keep a texture that is deleted since.
        _gl.FramebufferTexture(FramebufferTarget.ReadFramebuffer, point, 0, 0);
        _gl.FramebufferTexture(FramebufferTarget.DrawFramebuffer, point, 0, 0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
    }

    /// <summary>
    /// Copies from the bound target into a multisampled texture, which takes no copy of pixels: they are blitted into it, each
    /// into all of its samples.
    /// </summary>
    private void CopyIntoSamples(RectInt area, GlTexture destination, Vector2Int position)
    {
        var (point, buffers) = PointOf(destination.Format);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, _resolveDestination);
        destination.Attach(point, 0, 0);
        Blit(area, position, buffers);
        _gl.FramebufferTexture(FramebufferTarget.DrawFramebuffer, point, 0, 0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
    }

    /// <summary>Blits an area of the read framebuffer to a place of the draw framebuffer, pixel for pixel.</summary>
    private void Blit(RectInt area, Vector2Int position, ClearBufferMask buffers)
    {
        // The blit obeys the scissor, which belongs to the bound target.
        _gl.Disable(EnableCap.ScissorTest);
        _gl.BlitFramebuffer(
            area.x, area.y, area.x + area.width, area.y + area.height,
            position.x, position.y, position.x + area.width, position.y + area.height, buffers, BlitFramebufferFilter.Nearest);
        _gl.Enable(EnableCap.ScissorTest);
    }

    /// <summary>Where a picture of the format is attached, and the buffers that a blit of it carries.</summary>
    private static (GLEnum Point, ClearBufferMask Buffers) PointOf(TextureFormat format) => format switch
    {
        TextureFormat.Depth24Stencil8 =>
            (GLEnum.DepthStencilAttachment, ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit),
        _ when format.IsDepth() => (GLEnum.DepthAttachment, ClearBufferMask.DepthBufferBit),
        _ => (GLEnum.ColorAttachment0, ClearBufferMask.ColorBufferBit),
    };

    public void BeginSample(string name)
    {
        if (!_namesGroups)
        {
            return;
        }

        Span<byte> bytes = stackalloc byte[GlText.MaxBytes];
        var length = GlText.Encode(name, bytes);
        _gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)length, in bytes[0]);
    }

    public void EndSample()
    {
        if (_namesGroups)
        {
            _gl.PopDebugGroup();
        }
    }

    public void ReadPixels(RectInt area, TextureFormat format, Span<byte> pixels)
    {
        if (format.IsDepth())
        {
            CatchUpClear();
        }

        var (_, channels, type) = GlEnums.Of(format);
        _gl.ReadPixels(area.x, area.y, (uint)area.width, (uint)area.height, channels, type, pixels);
    }

    private void Attach(ReadOnlySpan<TargetSurface> colors, TargetSurface? depth)
    {
        Span<GLEnum> outputs = stackalloc GLEnum[Math.Max(1, Math.Max(colors.Length, _attachedColors))];
        for (var i = 0; i < outputs.Length; i++)
        {
            outputs[i] = i < colors.Length ? GLEnum.ColorAttachment0 + i : GLEnum.None;
            Attach(GLEnum.ColorAttachment0 + i, i < colors.Length ? colors[i] : null);
        }

        _attachedColors = colors.Length;
        _mostColors = Math.Max(_mostColors, colors.Length);
        var hasStencil = depth is { Texture: GlTexture { Format: TextureFormat.Depth24Stencil8 } };
        Attach(GLEnum.DepthAttachment, depth);
        Attach(GLEnum.StencilAttachment, hasStencil ? depth : null);
        _gl.DrawBuffers((ReadOnlySpan<GLEnum>)outputs);
        _gl.ReadBuffer(outputs[0]);
        if (_gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) is not GLEnum.FramebufferComplete and var status)
        {
            throw new NotSupportedException($"The device cannot draw into this combination of textures ({status}).");
        }
    }

    /// <summary>
    /// Counts out a texture that is about to be deleted, and takes it off the framebuffer that draws into textures. The driver
    /// frees a deleted texture's storage only once no framebuffer holds it, and this one keeps the last target's pictures while
    /// the screen is drawn: a scene that drew into window-sized pictures would otherwise leave them held after it is gone.
    /// </summary>
    private void Forget(GlTexture texture)
    {
        if (_lost)
        {
            return;
        }

        var bytes = BytesOf(texture.Shape);
        (_ownTextures, _ownTextureBytes) = (_ownTextures - 1, _ownTextureBytes - bytes);
        _liveTextures--;
        _liveTextureBytes -= bytes;

        if (!_attached.Remove(texture))
        {
            return;
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        for (var i = -2; i < _mostColors; i++)
        {
            var point = i switch
            {
                -2 => GLEnum.DepthAttachment,
                -1 => GLEnum.StencilAttachment,
                _ => GLEnum.ColorAttachment0 + i,
            };
            _gl.GetFramebufferAttachmentParameter(
                GLEnum.Framebuffer, point, GLEnum.FramebufferAttachmentObjectName, out var name);
            if (name == texture.Handle)
            {
                _gl.FramebufferTexture(GLEnum.Framebuffer, point, 0, 0);
            }
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
    }

    private void Attach(GLEnum point, TargetSurface? surface)
    {
        if (surface is var (texture, slice, mip))
        {
            ((GlTexture)texture).Attach(point, slice, mip);
            _attached.Add((GlTexture)texture);
        }
        else
        {
            _gl.FramebufferTexture(GLEnum.Framebuffer, point, 0, 0);
        }
    }

    private static bool UsesStencil(in StencilState stencil) =>
        stencil is not { Test: CompareFunction.Always, Pass: StencilOperation.Keep, DepthFail: StencilOperation.Keep };

    /// <summary>Lets a clear of the screen's depth or stencil wait, first making one that waits unless this covers it.</summary>
    private void Defer(DeferredClear clear)
    {
        if (_deferredClear is { } waiting && !(Contains(clear.Area, waiting.Area) && (waiting.Buffers & ~clear.Buffers) == 0))
        {
            CatchUpClear();
        }

        _deferredClear = clear;
    }

    /// <summary>Makes the waiting clear of the screen's depth and stencil, where the screen is what is bound.</summary>
    private void CatchUpClear()
    {
        if (_deferredClear is not { } clear || _boundFramebuffer != ScreenFramebuffer)
        {
            return;
        }

        _deferredClear = null;
        _gl.Scissor(clear.Area.x, clear.Area.y, (uint)clear.Area.width, (uint)clear.Area.height);
        ClearNow(clear.Buffers, default, clear.Depth, clear.Stencil);
        _gl.Scissor(_scissor.x, _scissor.y, (uint)_scissor.width, (uint)_scissor.height);
    }

    private void ClearNow(ClearBufferMask buffers, Color color, float depth, int stencil)
    {
        // A clear obeys the write masks that the last draw left behind.
        _state = null;
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.StencilMask(uint.MaxValue);
        _gl.ClearColor(color.r, color.g, color.b, color.a);
        _gl.ClearDepth(depth);
        _gl.ClearStencil(stencil);
        _gl.Clear(buffers);
    }

    private void Apply(in RenderState state)
    {
        var (blend, depth, stencil, cull, channels) = state;
        Switch(EnableCap.Blend, blend != BlendState.Opaque);
        _gl.BlendEquation(GlEnums.Of(blend.Operation));
        _gl.BlendFuncSeparate(
            GlEnums.Of(blend.Source), GlEnums.Of(blend.Destination),
            GlEnums.Of(blend.SourceAlpha), GlEnums.Of(blend.DestinationAlpha));
        _gl.ColorMask(
            (channels & ColorChannels.R) != 0, (channels & ColorChannels.G) != 0,
            (channels & ColorChannels.B) != 0, (channels & ColorChannels.A) != 0);

        _gl.DepthFunc(GlEnums.Of(depth.Test));
        _gl.DepthMask(depth.Write);
        Switch(EnableCap.PolygonOffsetFill, depth.SlopeOffset != 0 || depth.Offset != 0);
        _gl.PolygonOffset(depth.SlopeOffset, depth.Offset);

        Switch(EnableCap.StencilTest, UsesStencil(stencil));
        _gl.StencilFunc(GlEnums.Of(stencil.Test), stencil.Reference, (uint)stencil.ReadMask);
        _gl.StencilOp(GlEnums.Of(stencil.Fail), GlEnums.Of(stencil.DepthFail), GlEnums.Of(stencil.Pass));
        _gl.StencilMask((uint)stencil.WriteMask);

        Switch(EnableCap.CullFace, cull != CullMode.Off);
        _gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
        // A driver without it is never asked to draw upside down, and keeps the origin it starts with.
        if (Capabilities.TurnsRowsOver)
        {
            var origin = state.UpsideDown ? ClipControlOrigin.UpperLeft : ClipControlOrigin.LowerLeft;
            _gl.ClipControl(origin, ClipControlDepth.NegativeOneToOne);
        }
    }

    private static bool Contains(RectInt outer, RectInt inner) =>
        inner.width > 0 && inner.height > 0 && inner.x >= outer.x && inner.y >= outer.y && inner.XMax <= outer.XMax
        && inner.YMax <= outer.YMax;

    private void Switch(EnableCap feature, bool enabled)
    {
        if (enabled)
        {
            _gl.Enable(feature);
        }
        else
        {
            _gl.Disable(feature);
        }
    }

    /// <summary>A clear of depth or stencil, in the scissor it was asked in, that has not been made yet.</summary>
    private readonly record struct DeferredClear(ClearBufferMask Buffers, RectInt Area, float Depth, int Stencil);
}
