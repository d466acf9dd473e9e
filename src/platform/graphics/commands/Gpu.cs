using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>How a mesh is to look: a pass of a material, and the values that win over the material's own.</summary>
internal readonly record struct Look(Material Material, ShaderPass Pass, PropertyBlock? Properties, Texture? MainTexture);

/// <summary>Carries out commands on a device, and knows what is bound there.</summary>
internal sealed class Gpu(IGraphicsDevice device)
{
    private readonly List<TargetSurface> _colorBuffers = [];
    private readonly List<RenderTexture> _drawnInto = [];
    private RenderTexture? _depthDrawnInto;
    private readonly DrawValues _values = new();
    private readonly DrawStamp _copied = new();
    private readonly GraphicsBuffer _cameraBuffer = CameraProperties.CreateBuffer();
    private RenderTexture? _reducedScreen;
    private ViewProjection? _viewProjection;
    private CameraProperties _viewProjectionProperties;
    private readonly List<StampOwner> _openStamps = [];
    private StampOwner? _running;
    private Binding _binding = new(ColorTargets.Of(RenderTargetId.CameraTarget), RenderTargetId.CameraTarget, null, null, null);

    public IGraphicsDevice Device => device;

    public TemporaryTextures Temporaries { get; } = new();

    public QuadBatch Quads => field ??= new QuadBatch(this);

    /// <summary>What <see cref="RenderTargetId.CameraTarget"/> means now; null is the screen.</summary>
    public RenderTexture? CameraTarget { get; set; }

    public bool InvertCulling { get; set; }

    /// <summary>
    /// Whether draws land upside down in the bound target, their rows in the other order, turned over by the device as it
    /// turns the window's.
    /// </summary>
    internal bool DrawsUpsideDown { get; set; }

    public RenderStateOverride StateOverride { get; set; }

    /// <summary>
    /// Where the draws of the owner whose commands run now are written down while it is set: in place of being
    /// drawn, or as they are drawn while <see cref="DrawsWhileStamping"/>.
    /// </summary>
    public DrawStamp? Stamp => _running?.Stamp;

    public bool DrawsWhileStamping => _running?.DrawsToo ?? false;

    /// <summary>
    /// Where the renderers' draws are kept while they are stamped, to be drawn later without asking them again.
    /// </summary>
    public DrawRecording? Recording => _running?.Recording;

    /// <summary>Whether draws are only written down now, and the renderers will be asked for them again to draw them.</summary>
    public bool DrawsAgainLater => Stamp is not null && !DrawsWhileStamping && Recording is null;

    /// <summary>What shaders were last told about the camera.</summary>
    public CameraProperties CameraProperties { get; private set; }

    private Material CopyMaterial => field.IsAlive() ? field : field = new Material(Shader.Find("Hidden/Copy")!);

    private RectInt TargetArea { get; set; }

    /// <summary>The texture that an id names; null for none and for the screen.</summary>
    public Texture? Resolve(RenderTargetId id) => id.Kind switch
    {
        RenderTargetKind.None => null,
        RenderTargetKind.CameraTarget => CameraTarget,
        _ => FindTexture(id) ?? throw new InvalidOperationException($"There is no texture '{id}'."),
    };

    public void Bind(RenderTargetId target) => Bind(ColorTargets.Of(target), target);

    /// <summary>
    /// Starts writing the draws of the owner whose commands run now into a stamp, or with null ends its stamp. Another owner's
    /// stamp is neither replaced nor ended, nor does it take in these commands; what they write while it is open makes it
    /// uncertain.
    /// </summary>
    public void SetStamp(DrawStamp? stamp, bool drawsToo = false, DrawRecording? recording = null)
    {
        var owner = _running ?? throw new InvalidOperationException("A stamp is set by commands that run.");
        Quads.Flush();
        if (stamp is null)
        {
            owner.Close();
            return;
        }

        owner.Open(stamp, drawsToo, recording);
        Remember(owner);
    }

    /// <summary>
    /// Runs an owner's commands until the result is disposed. A stamp that it leaves open stays open for its later commands in
    /// the frame; one that it leaves open in a run inside another's, or with <paramref name="endsItsStamp"/>, is ended when
    /// the run ends. Either way a stamp left open can no longer be vouched for. A run inside that of an owner whose stamp is
    /// open makes that stamp uncertain too, since its draws happen in the midst of the stamp and are not in it; when the owner
    /// is that same one, its stamp is open again for the rest of the outer run once the inner one ends. A stamp left open
    /// becomes uncertain when its owner runs again with another target, viewport or scissor bound than it left.
    /// </summary>
    public OwnersRun BeginRun(StampOwner owner, bool endsItsStamp)
    {
        Quads.Flush();
        _running?.Stamp?.MarkUncertain();
        var run = new OwnersRun(this, _running, endsItsStamp || _running is not null);
        owner.BeginRun();
        _running = owner;
        if (owner.Stamp is { } open)
        {
            // What was bound meanwhile would send the later draws elsewhere than the earlier ones.
            if (!owner.LeftOpenAt.SameAs(_binding))
            {
                open.MarkUncertain();
            }

            Remember(owner);
        }

        return run;
    }

    /// <summary>Binds targets to draw into; for reading, multisampled textures are resolved and their twins bound.</summary>
    public void Bind(in ColorTargets colors, RenderTargetId depth, bool forReading = false)
    {
        if (StampsInstead())
        {
            return;
        }

        _colorBuffers.Clear();
        _drawnInto.Clear();
        _depthDrawnInto = null;
        var depthTexture = Resolve(depth) as RenderTexture;
        var depthBuffer = SurfaceOfDepth(depthTexture, depth, forReading);
        Texture? measured = null;
        var mipLevel = 0;
        foreach (var color in colors)
        {
            if (Resolve(color) is { } texture and not RenderTexture { HasColor: false })
            {
                _colorBuffers.Add(Surface(texture, color, forReading));
                if (measured is null)
                {
                    (measured, mipLevel) = (texture, color.MipLevel);
                }
            }
        }

        // The screen brings its own depth buffer and cannot be combined with a texture's.
        var isScreen = colors[0] == RenderTargetId.CameraTarget && CameraTarget is null;
        if (isScreen)
        {
            BindScreen();
        }
        else
        {
            device.BindTarget(CollectionsMarshal.AsSpan(_colorBuffers), depthBuffer);
        }

        if (measured is null && depthTexture is not null)
        {
            (measured, mipLevel) = (depthTexture, depthTexture.HasColor ? 0 : depth.MipLevel);
        }

        TargetArea = AreaOf(isScreen ? null : measured, mipLevel);
        _binding = new Binding(colors, depth, CameraTarget, null, null);
        ApplyViewport();
    }

    /// <summary>Clears the bound target within the viewport.</summary>
    public void Clear(ClearFlags buffers, Color color, float depth, int stencil)
    {
        if (StampsInstead())
        {
            return;
        }

        MarkDrawn((buffers & ClearFlags.Color) != 0, (buffers & (ClearFlags.Depth | ClearFlags.Stencil)) != 0);
        device.Clear(buffers, color, depth, stencil);
    }

    public void SetViewport(Rect viewport)
    {
        if (StampsInstead())
        {
            return;
        }

        _binding = _binding with { Viewport = viewport };
        ApplyViewport();
    }

    public void SetScissor(Rect? area)
    {
        if (StampsInstead())
        {
            return;
        }

        _binding = _binding with { Scissor = area };
        ApplyViewport();
    }

    /// <summary>Puts the bound target, the viewport and the camera target back when the result is disposed.</summary>
    public Detour BeginDetour() => new(this, _binding, CameraTarget);

    public void SetCameraProperties(in CameraProperties properties)
    {
        CameraProperties = properties;
        properties.Apply(_cameraBuffer);
    }

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // The overlay sets the same matrices every frame, and their inverses take most of the work. Compared bit for bit, as
        // a negative zero could give other inverses.
        var inputs = new ViewProjection(view, projection, _binding.Viewport?.size ?? TargetArea.size);
        if (_viewProjection is null || !AsBytes(_viewProjection.Value).SequenceEqual(AsBytes(inputs)))
        {
            (_viewProjection, _viewProjectionProperties) = (inputs, CameraProperties.For(view, projection, inputs.Size));
        }

        SetCameraProperties(_viewProjectionProperties);
    }

    public void DrawPasses(
        Mesh mesh, int subMesh, in Matrix4x4 matrix, Material material, int pass,
        PropertyBlock? properties, Texture? mainTexture = null)
    {
        // Only what renderers hand in through their calls is recorded; a draw method that draws otherwise must be asked again.
        Recording?.MarkIncomplete();
        var passes = material.Shader.Passes;
        if (pass != CommandList.AllPasses && (uint)pass >= passes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{material.Shader.Name}' has no pass {pass}.");
        }

        for (var i = 0; i < passes.Count; i++)
        {
            if (pass == CommandList.AllPasses || pass == i)
            {
                Draw(mesh, subMesh, matrix, new Look(material, passes[i], properties, mainTexture));
            }
        }
    }

    public void Draw(Mesh mesh, int subMesh, in Matrix4x4 matrix, in Look look)
    {
        if (mesh.IsDestroyed || mesh.Prepare(subMesh) is not { } deviceMesh)
        {
            return;
        }

        _values.Set(matrix, look.Material, look.Properties, look.MainTexture);
        if (look.Pass.DrawnWhen is { } condition && IsZero(_values.Find(condition)))
        {
            return;
        }

        var variant = look.Pass.GetVariant(look.Material);
        if (Stamp is { } written)
        {
            variant.Stamp(_values, written);
        }

        if (Stamp is null || DrawsWhileStamping)
        {
            variant.Feed(_values);
        }

        var state = StateOverride.ApplyTo(look.Pass.State.Resolve(_values));
        if (state.Cull != CullMode.Off && InvertCulling != matrix.Determinant < 0)
        {
            state = state with { Cull = state.Cull == CullMode.Back ? CullMode.Front : CullMode.Back };
        }

        if (DrawsUpsideDown)
        {
            state = state with { UpsideDown = true };
        }

        if (Stamp is { } stamp)
        {
            stamp.AddDraw(variant.Program, state, mesh, deviceMesh, subMesh);
            if (!DrawsWhileStamping)
            {
                return;
            }
        }

        MarkDrawn(state.ColorMask != ColorChannels.None, WritesDepth(state));
        if (TestsDepth(state))
        {
            // A test reads the depth even where it writes none: a copy that still waits for its samples is made first.
            _depthDrawnInto?.FinishResolve();
        }

        device.Draw(variant.Program, state, deviceMesh, subMesh);
    }

    /// <summary>
    /// Whether draws land now where a picture of them can stand in for them: nothing is stamped or recorded, and the bound
    /// target is one colour picture of 8 bits a channel and one sample, with a depth buffer of 24 bits and stencil, as the
    /// screen has; or the window itself, where the device can draw its picture upside down.
    /// </summary>
    internal bool DrawsPlainly
    {
        get
        {
            if (Stamp is not null || Recording is not null || _colorBuffers.Count > 1)
            {
                return false;
            }

            if (DrawsIntoWindow)
            {
                // A picture of the window lies upside down in its texture, which a device that cannot turn rows over would
                // draw the wrong way round.
                return device.Capabilities.TurnsRowsOver;
            }

            var color = Resolve(_binding.Colors[0]) as RenderTexture;
            var depth = Resolve(_binding.Depth) as RenderTexture;
            var depthFormat = depth is null ? TextureFormat.None
                : depth.HasColor ? depth.Descriptor.DepthFormat : depth.Format;
            return color is { IsMultisampled: false, HasColor: true, Format: TextureFormat.Rgba8 }
                && depth is { IsMultisampled: false } && depthFormat == TextureFormat.Depth24Stencil8;
        }
    }

    /// <summary>Whether draws land in the window itself rather than in a texture.</summary>
    internal bool DrawsIntoWindow => _binding.Colors[0] == RenderTargetId.CameraTarget && CameraTarget is null;

    /// <summary>Grows with every write into any target: a draw, a clear, a copy or a dispatch.</summary>
    internal long Writes { get; private set; }

    /// <summary>The viewport of the bound target, in its pixels.</summary>
    internal RectInt ViewportPixels => ToPixels(_binding.Viewport ?? TargetArea);

    /// <summary>
    /// Writes down what a draw of the look would read here without drawing it: the program and its inputs, the state, and the
    /// target, viewport and scissor that it would land in.
    /// </summary>
    internal void StampLook(in Look look, DrawStamp stamp)
    {
        _values.Set(Matrix4x4.Identity, look.Material, look.Properties, look.MainTexture);
        var variant = look.Pass.GetVariant(look.Material);
        stamp.AddVersion(variant.Program, 0);
        variant.Stamp(_values, stamp);
        stamp.Add(StateOf(look));
        stamp.Add((ViewportPixels, _binding.Scissor is { } scissor ? ToPixels(scissor) : default, InvertCulling));
        stamp.AddVersion(Resolve(_binding.Colors[0]) ?? (object)device, 0);
        stamp.AddVersion(Resolve(_binding.Depth) ?? (object)device, 0);
    }

    /// <summary>Whether every texture that a draw of the look samples passes the test.</summary>
    internal bool SamplesOnly(in Look look, Func<Texture, bool> test)
    {
        _values.Set(Matrix4x4.Identity, look.Material, look.Properties, look.MainTexture);
        return look.Pass.GetVariant(look.Material).SamplesOnly(_values, test);
    }

    /// <summary>The state that a draw of the look has, before its culling is turned for a mirroring matrix.</summary>
    internal RenderState StateOf(in Look look)
    {
        _values.Set(Matrix4x4.Identity, look.Material, look.Properties, look.MainTexture);
        return StateOverride.ApplyTo(look.Pass.State.Resolve(_values));
    }

    /// <summary>
    /// Draws a sub-mesh with a look into a colour and a depth texture of the viewport's size, first cleared with
    /// <paramref name="clear"/>, as it would land in the viewport of the bound target; then binds that target again.
    /// </summary>
    internal void DrawAside(RenderTexture color, RenderTexture depth, bool clear, Mesh mesh, int subMesh, in Look look)
    {
        Quads.Flush();
        using var detour = BeginDetour();
        Bind(ColorTargets.Of(color), depth);
        if (clear)
        {
            Clear(ClearFlags.All, Color.Clear, 1, 0);
        }

        Draw(mesh, subMesh, Matrix4x4.Identity, look);
    }

    /// <summary>
    /// Covers the viewport with a picture that <see cref="DrawAside"/> drew, where it covered anything, testing its depth as
    /// the draws it stands for were tested.
    /// </summary>
    internal void LayPicture(Material picture, PropertyBlock properties, RenderTexture color, CompareFunction depthTest)
    {
        Quads.Flush();
        var overridden = StateOverride;
        StateOverride = new RenderStateOverride(Depth: new DepthState(true, depthTest), Cull: CullMode.Off);
        try
        {
            Draw(Primitives.Quad, 0, Matrix4x4.Identity, new Look(picture, picture.Shader.Passes[0], properties, color));
        }
        finally
        {
            StateOverride = overridden;
        }
    }

    /// <summary>
    /// Whether a draw of the look is left out for a zero property of its pass, told before anything is set for the draw; false
    /// where only the draw can tell: for a value that the draw sets itself or that the caller sets before each draw.
    /// </summary>
    internal static bool LeavesOut(in Look look, ReadOnlySpan<PropertyId> setForEachDraw) =>
        look.Pass.DrawnWhen is { } condition && !DrawValues.IsSetByDraw(condition) && !setForEachDraw.Contains(condition)
        && IsZero(DrawValues.Find(condition, look.Properties, look.Material));

    private static bool IsZero(PropertyValue? value)
    {
        if (value is null)
        {
            return true;
        }

        if (value.Texture is not null || value.Buffer is not null || value.Integer != 0)
        {
            return false;
        }

        foreach (var number in value.Floats)
        {
            if (number != 0)
            {
                return false;
            }
        }

        return true;
    }

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (!StampsInstead())
        {
            LandsBesideStamps();
            Writes++;
            shader.Run(device, kernel, groupsX, groupsY, groupsZ);
        }
    }

    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material, int pass)
    {
        var texture = Resolve(source);
        if (texture is null && source == RenderTargetId.CameraTarget)
        {
            // The screen cannot be sampled.
            var copy = PropertyId.Of("_ScreenCopy");
            Temporaries.Request(copy, new RenderTextureDescriptor(Screen.Width, Screen.Height), FilterMode.Bilinear);
            Copy(source, copy, null, default);
            texture = Temporaries.Find(copy);
        }

        Bind(destination);
        DrawPasses(Primitives.Quad, 0, Matrix4x4.Identity, material ?? CopyMaterial, pass, null, texture);
    }

    /// <summary>Covers an area of the camera target with a texture, leaving that target bound.</summary>
    public void Present(Texture source, Rect area)
    {
        Bind(RenderTargetId.CameraTarget);
        SetViewport(area);
        DrawPasses(Primitives.Quad, 0, Matrix4x4.Identity, CopyMaterial, CommandList.AllPasses, null, source);
    }

    public void Copy(RenderTargetId source, RenderTargetId destination, RectInt? area, Vector2Int position)
    {
        if (StampsInstead())
        {
            return;
        }

        var target = Resolve(destination) as RenderTexture
            ?? throw new InvalidOperationException($"Cannot copy into '{destination}', which is no render texture.");
        if (target.IsMultisampled && Resolve(source) is { } from && from.Format != target.Format)
        {
            // Pixels reach samples only as they are, never converted.
            throw new InvalidOperationException(
                $"Cannot copy {from.Format} from '{source}' into the multisampled '{destination}', which holds {target.Format}.");
        }

        if (Resolve(source) is RenderTexture { IsMultisampled: true, IsResolved: false } multisampled
            && IsWholeResolve(multisampled, target, destination, area, position))
        {
            // The samples are averaged straight into the copy, not first into the source's own resolved twin, unless that
            // twin is up to date already; and only once something needs the copy. A copy that is vouched to hold them already,
            // as a kept copy of a still picture is, is left as it is.
            if (!target.HoldsCopyOf(multisampled, _copied))
            {
                target.ResolveLater(multisampled);
            }

            Writes++;
            return;
        }

        using var detour = BeginDetour();
        Bind(ColorTargets.Of(source), source, forReading: true);
        var copied = area ?? TargetArea;
        CheckInside(copied, TargetArea, source);
        CheckInside(new RectInt(position, copied.size), AreaOf(target, destination.MipLevel), destination);
        var surface = Surface(target, destination, forReading: false);
        target.MarkDrawn();
        Writes++;
        LandsBesideStamps();
        device.CopyPixels(copied, surface, position);
    }

    public Texture2D ReadPixels(RenderTargetId source, RectInt? area, TextureFormat format)
    {
        using var detour = BeginDetour();
        Bind(ColorTargets.Of(source), source, forReading: true);
        var read = area ?? TargetArea;
        CheckInside(read, TargetArea, source);
        var result = new Texture2D(read.width, read.height, format);
        device.ReadPixels(read, format, result.EditPixels<byte>());
        return result;
    }

    /// <summary>
    /// Goes back to the screen, so that nothing of a finished frame stays bound or referenced; a stamp left open is ended, so
    /// that no owner's stamp lasts into another frame.
    /// </summary>
    public void EndFrame()
    {
        foreach (var owner in _openStamps)
        {
            owner.Abandon();
        }

        _openStamps.Clear();
        (CameraTarget, InvertCulling, DrawsUpsideDown) = (null, false, false);
        ShowReducedScreen();
        Bind(RenderTargetId.CameraTarget);
        _values.Set(Matrix4x4.Identity, null, null, null);
        Temporaries.EndFrame();
    }

    /// <summary>
    /// While draws are stamped, what changes targets or writes them otherwise than by a draw makes the stamp uncertain, and is
    /// carried out only where the draws are too: a stamp tells draws into one target apart, nothing more.
    /// </summary>
    private bool StampsInstead()
    {
        Stamp?.MarkUncertain();
        return Stamp is not null && !DrawsWhileStamping;
    }

    /// <summary>
    /// What lands on a target while another owner's stamp is open, by another list or by the render context itself between
    /// the owner's runs, happens in the midst of that stamp and is not in it: the stamp can no longer be vouched for.
    /// </summary>
    private void LandsBesideStamps()
    {
        foreach (var owner in _openStamps)
        {
            if (owner != _running)
            {
                owner.Stamp?.MarkUncertain();
            }
        }
    }

    private void Remember(StampOwner owner)
    {
        if (!_openStamps.Contains(owner))
        {
            _openStamps.Add(owner);
        }
    }

    private static RectInt AreaOf(Texture? texture, int mipLevel = 0) => new(
        0,
        0,
        Math.Max(1, (texture?.Width ?? Screen.Width) >> mipLevel),
        Math.Max(1, (texture?.Height ?? Screen.Height) >> mipLevel));

    private static bool IsWholeResolve(
        RenderTexture source, RenderTexture target, RenderTargetId destination, RectInt? area, Vector2Int position) =>
        target is { IsMultisampled: false, Dimension: TextureDimension.Tex2D } && destination is { Slice: 0, MipLevel: 0 }
        && (target.Width, target.Height, target.Format) == (source.Width, source.Height, source.Format)
        && (area ?? AreaOf(source)) == AreaOf(source) && position == Vector2Int.Zero;

    private static void CheckSlice(Texture texture, RenderTargetId id)
    {
        var shape = texture.Shape;
        if (id.Slice >= shape.Slices || id.MipLevel >= shape.MipCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(id), $"'{id}' has {shape.Slices} slices and {shape.MipCount} mipmap levels.");
        }
    }

    private TargetSurface Surface(Texture texture, RenderTargetId id, bool forReading, bool isDepth = false)
    {
        CheckSlice(texture, id);
        if (forReading)
        {
            return new TargetSurface(texture.PrepareForReading(), id.Slice, id.MipLevel);
        }

        if (texture is RenderTexture drawn)
        {
            if (isDepth)
            {
                _depthDrawnInto = drawn;
            }
            else
            {
                _drawnInto.Add(drawn);
            }
        }

        return new TargetSurface(texture.Prepare(), id.Slice, id.MipLevel);
    }

    private TargetSurface? SurfaceOfDepth(RenderTexture? texture, RenderTargetId id, bool forReading)
    {
        if (texture is null)
        {
            return null;
        }

        if (!texture.HasColor)
        {
            return Surface(texture, id, forReading, isDepth: true);
        }

        // Reading takes the resolved twin of a multisampled colour, which its depth buffer, of many samples, cannot go with.
        if (forReading && texture.IsMultisampled)
        {
            return null;
        }

        // A colour texture's depth buffer is a plain 2D picture beside it.
        return texture.PrepareDepth() is { } buffer ? new TargetSurface(buffer) : null;
    }

    /// <summary>Notes a write into the bound colours, its depth or both, so that only what changed is resolved again.</summary>
    private void MarkDrawn(bool colors, bool depth)
    {
        Writes++;
        LandsBesideStamps();
        if (colors)
        {
            foreach (var texture in _drawnInto)
            {
                texture.MarkDrawn();
            }
        }

        if (depth)
        {
            _depthDrawnInto?.MarkDrawn();
        }
    }

    private static bool WritesDepth(in RenderState state) =>
        state.Depth.Write || (state.Stencil.WriteMask != 0 && !KeepsStencil(state.Stencil));

    private static bool TestsDepth(in RenderState state) =>
        state.Depth.Test != CompareFunction.Always || state.Stencil.Test != CompareFunction.Always;

    private static bool KeepsStencil(in StencilState stencil) =>
        stencil is { Pass: StencilOperation.Keep, Fail: StencilOperation.Keep, DepthFail: StencilOperation.Keep };

    private static RectInt ToPixels(Rect area) => Between(Vector2Int.RoundToInt(area.Min), Vector2Int.RoundToInt(area.Max));

    private static void CheckInside(RectInt area, RectInt whole, RenderTargetId target)
    {
        if (Intersect(area, whole) != area)
        {
            throw new ArgumentOutOfRangeException(nameof(area), $"The area {area} is not inside '{target}' {whole}.");
        }
    }

    private static RectInt Intersect(RectInt a, RectInt b) => Between(Vector2Int.Max(a.Min, b.Min), Vector2Int.Min(a.Max, b.Max));

    private static RectInt Between(Vector2Int min, Vector2Int max) => new(min, Vector2Int.Max(max - min, Vector2Int.Zero));

    /// <summary>A screen with fewer pixels than the display is a texture, which each frame ends by stretching.</summary>
    private void BindScreen()
    {
        var size = new Vector2Int(Screen.Width, Screen.Height);
        var isReduced = size != Screen.DisplaySize;
        if (_reducedScreen is not null && !(isReduced && AreaOf(_reducedScreen).size == size))
        {
            _reducedScreen.DestroyNow();
            _reducedScreen = null;
        }

        if (!isReduced)
        {
            device.BindTarget([], null);
            return;
        }

        _reducedScreen ??= new RenderTexture(size.x, size.y);
        device.BindTarget([new TargetSurface(_reducedScreen.Prepare())], new TargetSurface(_reducedScreen.PrepareDepth()!));
    }

    private void ShowReducedScreen()
    {
        if (_reducedScreen is null)
        {
            return;
        }

        var display = new RectInt(Vector2Int.Zero, Screen.DisplaySize);
        device.BindTarget([], null);
        device.SetViewport(display, display);
        DrawPasses(Primitives.Quad, 0, Matrix4x4.Identity, CopyMaterial, CommandList.AllPasses, null, _reducedScreen);
    }

    private void ApplyViewport()
    {
        var viewport = ToPixels(_binding.Viewport ?? TargetArea);
        device.SetViewport(viewport, _binding.Scissor is { } scissor ? Intersect(viewport, ToPixels(scissor)) : viewport);
    }

    private void Restore(in Binding binding)
    {
        CameraTarget = binding.CameraTarget.IfAlive();
        var stillExists = Exists(binding.Depth);
        foreach (var color in binding.Colors)
        {
            stillExists &= Exists(color);
        }

        if (!stillExists)
        {
            Bind(RenderTargetId.CameraTarget);
            return;
        }

        Bind(binding.Colors, binding.Depth);
        _binding = binding;
        ApplyViewport();
    }

    private bool Exists(RenderTargetId id) =>
        id.Kind is RenderTargetKind.None or RenderTargetKind.CameraTarget || FindTexture(id) is not null;

    private Texture? FindTexture(RenderTargetId id) =>
        (id.Texture ?? Temporaries.Find(id.Property) ?? Shader.Globals.GetTexture(id.Property)).IfAlive();

    private static ReadOnlySpan<byte> AsBytes(in ViewProjection inputs) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<ViewProjection>(in inputs));

    private readonly record struct ViewProjection(Matrix4x4 View, Matrix4x4 Projection, Vector2 Size);

    internal readonly record struct Binding(
        ColorTargets Colors, RenderTargetId Depth, RenderTexture? CameraTarget, Rect? Viewport, Rect? Scissor)
    {
        /// <summary>Whether draws land in the same place under both; compared member by member, as the record's own
        /// equality would box the colour targets.</summary>
        public bool SameAs(in Binding other)
        {
            var (colors, others) = (Colors, other.Colors);
            for (var i = 0; i < ColorTargets.Capacity; i++)
            {
                if (colors[i] != others[i])
                {
                    return false;
                }
            }

            return Depth == other.Depth && CameraTarget == other.CameraTarget && Viewport == other.Viewport
                && Scissor == other.Scissor;
        }
    }

    /// <summary>
    /// Ends an owner's run: what it batched is drawn under its stamp, and the owner it ran inside runs again, also when that
    /// last draw fails, so that no later run of any owner finds itself inside this one.
    /// </summary>
    internal readonly struct OwnersRun(Gpu gpu, StampOwner? outer, bool endsStamp) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                gpu.Quads.Flush();
            }
            finally
            {
                End();
            }
        }

        private void End()
        {
            var leaving = gpu._running;
            if (endsStamp)
            {
                leaving?.Abandon();
            }

            if (leaving is { Stamp: not null })
            {
                leaving.LeftOpenAt = gpu._binding;
            }

            leaving?.EndRun();
            gpu._running = outer;
        }
    }

    internal readonly struct Detour(Gpu gpu, Binding binding, RenderTexture? cameraTarget) : IDisposable
    {
        public void Dispose()
        {
            gpu.Restore(binding);
            gpu.CameraTarget = cameraTarget;
        }
    }
}
