/*
 * Projects a decal from a point in the world into the texture that a mesh is drawn with. The Draw
 * and Wipe overloads only fill in distances and directions and end in Render. Render has
 * EnsureTextures prepare the targets, draws the mesh from the projector into Result and UVMapping,
 * and lets the setter carry those pixels into the paint texture of the chosen property index.
 * OnCreated picks the device or legacy setter, and m_RandomRW holds that choice for later textures
 * and copies. Clear, Load, Save, Record and Undo work on the same paint textures.
 */
using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Paints decals onto the textured mesh of its node: a small projector renders the decal material over the mesh, and a decal
/// setter writes what it sees into the mesh's paint texture at the texture coordinates it sees them at.
/// </summary>
public class BaseDecalPainter : SceneBehaviour
{
    private const int MinimumSide = 17;
    private const int SmallSide = 16;
    private const float MinimumProjectionSize = 0.01f;
    /// <summary>
    /// Also added to the far plane, so that a surface exactly at the clip distance still lies
    /// inside the view.
    /// </summary>
    private const float Near = 0.03f;
    private const float DirectionEpsilon = 1e-5f;
    /// <summary>
    /// Pass indices that the painter and wiper materials must both follow: colour alone,
    /// coordinates alone, or both at once into two targets.
    /// </summary>
    private const int ColorPass = 0;
    private const int UVPass = 1;
    private const int BothPass = 2;
    private const int CopyKernel = 1;
    /// <summary>
    /// Pixels that one thread group covers per side; it has to agree with the group size declared
    /// in the copy kernel.
    /// </summary>
    private const int Group = 8;
    private const int CheckSide = 8;

    [Authored] private List<string> m_PropertyNames = ["_MainTex"];
    /// <summary>
    /// Matched to m_PropertyNames by index; where this list is shorter, FilterOf falls back to
    /// bilinear.
    /// </summary>
    [Authored] private List<FilterMode> m_Filters = [];
    [Authored] private float m_ProjectionSize = 0.5f;
    [Authored] private int m_Width = 64;
    [Authored] private int m_Height = 64;
    [Authored] private Material? m_Painter;
    [Authored] private Material? m_Wiper;
    [Authored] private Mesh? m_TargetMesh;
    [Authored] private Color m_BaseDefaultColor = new(0, 0, 0, 0);
    [Authored] private ComputeShader? m_SetterCore;
    private Renderer? m_Renderer;
    private Material? m_Material;
    /// <summary>
    /// One snapshot per property index, null until Record fills it.
    /// </summary>
    private RenderTexture?[]? m_PreviousTextures;
    private PropertyId[]? m_PropertyIds;
    /// <summary>
    /// The live paint textures, one per property name; a slot stays null until its index is first
    /// used.
    /// </summary>
    private RenderTexture?[]? m_BaseTextures;
    private RenderTexture? m_Result;
    private RenderTexture? m_UVMapping;
    private RenderTexture? m_Depth;
    private RenderTexture? m_Checker;
    private IDecalSetter? m_Setter;
    /// <summary>
    /// Set in OnCreated. Textures are created with or without random writes according to it, so
    /// changing it later would leave existing textures of the wrong kind.
    /// </summary>
    private bool m_RandomRW;
    private bool m_MRT;
    /// <summary>
    /// Refilled at the end of EnsureTextures, since either texture may have been replaced there.
    /// </summary>
    private readonly RenderTargetId[] m_MRTBinding = new RenderTargetId[2];
    /// <summary>
    /// Written by StartCheck, so EndCheck fails with a warning when StartCheck has not run.
    /// </summary>
    private bool m_IsValid;

    public IReadOnlyList<string> PropertyNames => m_PropertyNames;

    public IReadOnlyList<FilterMode> Filters => m_Filters;

    /// <summary>The projector's size in world units, at least 0.01.</summary>
    public float ProjectionSize
    {
        get => m_ProjectionSize; set => m_ProjectionSize = System.Math.Max(value,
        MinimumProjectionSize);
    }

    /// <summary>The size of the projector and paint textures; anything below 17 is stored as 16.</summary>
    public int Width { get => m_Width; set => m_Width = value < MinimumSide ? SmallSide : value; }

    /// <summary>
    /// As with Width, a new value takes effect when EnsureTextures next runs, which drops the paint
    /// of the index in use and starts it again in the default colour.
    /// </summary>
    public int Height { get => m_Height; set => m_Height = value < MinimumSide ? SmallSide : value; }

    /// <summary>
    /// While this is null, Draw leaves the paint as it is, though it may still create the textures.
    /// </summary>
    public Material? Painter { get => m_Painter; set => m_Painter = value; }

    public Material? Wiper { get => m_Wiper; set => m_Wiper = value; }

    /// <summary>
    /// Drawn with this node's transform. It has to be set separately, because the renderer is only
    /// asked for its material.
    /// </summary>
    public Mesh? TargetMesh { get => m_TargetMesh; set => m_TargetMesh = value; }

    /// <summary>
    /// Used when a paint texture is created and by Clear; paint already laid does not follow a
    /// change of colour.
    /// </summary>
    public Color BaseDefaultColor { get => m_BaseDefaultColor; set => m_BaseDefaultColor = value; }

    /// <summary>The decal colour of each projector pixel after the last painting.</summary>
    public RenderTexture? Result => m_Result;

    /// <summary>The mesh coordinate of each projector pixel after the last painting.</summary>
    public RenderTexture? UVMapping => m_UVMapping;

    /// <summary>The kernels of the device's setter, which takes effect when the component is created.</summary>
    internal ComputeShader? SetterCore { get => m_SetterCore; set => m_SetterCore = value; }

    /// <summary>Whether painting runs its setter on the graphics device.</summary>
    internal bool UsesDevice => m_RandomRW;

    // Painting along a ray.
    public void Draw(Ray ray, float distance, float clipDistance, Vector3 up, bool orthographic, int index) =>
        Render(m_Painter, IDecalSetter.Decscriptor.OP.ADD, ray.Origin, ray.Direction, distance, clipDistance, up, orthographic,
            index);

    /// <summary>
    /// The distance serves twice: as the depth at which a perspective view is ProjectionSize high,
    /// and as the clip depth.
    /// </summary>
    public void Draw(Ray ray, float distance, Vector3 up, bool orthographic, int index) =>
        Draw(ray, distance, distance, up, orthographic, index);

    public void Draw(Ray ray, float distance, Vector3 up, bool orthographic) =>
        Draw(ray, distance, distance, up, orthographic, 0);

    // Painting from one point toward another.
    public void Draw(Vector3 origin, Vector3 point, float clipDistance, Vector3 up, bool orthographic, int index) =>
        Render(m_Painter, IDecalSetter.Decscriptor.OP.ADD, origin, point - origin, Vector3.Distance(origin, point), clipDistance,
            up, orthographic, index);

    /// <summary>
    /// With a bool after the up vector, the second vector is a target point; the overloads without
    /// the bool take a normal there.
    /// </summary>
    public void Draw(Vector3 origin, Vector3 point, Vector3 up, bool orthographic, int index) =>
        Draw(origin, point, Vector3.Distance(origin, point), up, orthographic, index);

    public void Draw(Vector3 origin, Vector3 point, float clipDistance, Vector3 up, bool orthographic) =>
        Draw(origin, point, clipDistance, up, orthographic, 0);

    public void Draw(Vector3 origin, Vector3 point, Vector3 up, bool orthographic) => Draw(origin, point, up, orthographic, 0);

    // Painting a surface point from above its normal, always orthographic.
    public void Draw(Vector3 point, Vector3 normal, float clipDistance, Vector3 up, int index) =>
        Render(m_Painter, IDecalSetter.Decscriptor.OP.ADD, point + normal, -normal, normal.Magnitude, clipDistance, up, true,
            index);

    /// <summary>
    /// The length of the normal matters: it is the projector's height above the point and here also
    /// the clip distance. A normal of length 0.2 looks down from 0.2 units away.
    /// </summary>
    public void Draw(Vector3 point, Vector3 normal, Vector3 up, int index) => Draw(point, normal, normal.Magnitude, up, index);

    public void Draw(Vector3 point, Vector3 normal, Vector3 up) => Draw(point, normal, up, 0);

    /// <summary>
    /// Projects just as Draw does, but renders the wiper material and hands the setter MINUS
    /// instead of ADD.
    /// </summary>
    public void Wipe(Ray ray, float distance, float clipDistance, Vector3 up, bool orthographic, int index) =>
        Render(m_Wiper, IDecalSetter.Decscriptor.OP.MINUS, ray.Origin, ray.Direction, distance, clipDistance, up, orthographic,
            index);

    public void Wipe(Ray ray, float distance, Vector3 up, bool orthographic, int index) =>
        Wipe(ray, distance, distance, up, orthographic, index);

    public void Wipe(Ray ray, float distance, Vector3 up, bool orthographic) =>
        Wipe(ray, distance, distance, up, orthographic, 0);

    public void Wipe(Vector3 origin, Vector3 point, float clipDistance, Vector3 up, bool orthographic, int index) =>
        Render(m_Wiper, IDecalSetter.Decscriptor.OP.MINUS, origin, point - origin, Vector3.Distance(origin, point), clipDistance,
            up, orthographic, index);

    public void Wipe(Vector3 origin, Vector3 point, Vector3 up, bool orthographic, int index) =>
        Wipe(origin, point, Vector3.Distance(origin, point), up, orthographic, index);

    public void Wipe(Vector3 origin, Vector3 point, float clipDistance, Vector3 up, bool orthographic) =>
        Wipe(origin, point, clipDistance, up, orthographic, 0);

    public void Wipe(Vector3 origin, Vector3 point, Vector3 up, bool orthographic) => Wipe(origin, point, up, orthographic, 0);

    /// <summary>
    /// The point lies exactly normal.Magnitude from the projector, so with a clipDistance well
    /// below that length it falls behind the far plane.
    /// </summary>
    public void Wipe(Vector3 point, Vector3 normal, float clipDistance, Vector3 up, int index) =>
        Render(m_Wiper, IDecalSetter.Decscriptor.OP.MINUS, point + normal, -normal, normal.Magnitude, clipDistance, up, true,
            index);

    public void Wipe(Vector3 point, Vector3 normal, float clipDistance, Vector3 up) => Wipe(point, normal, clipDistance, up, 0);

    public void Wipe(Vector3 point, Vector3 normal, Vector3 up, int index) => Wipe(point, normal, normal.Magnitude, up, index);

    public void Wipe(Vector3 point, Vector3 normal, Vector3 up) => Wipe(point, normal, up, 0);

    /// <summary>
    /// Touches the paint only: a snapshot taken by Record survives, and Undo can still bring it
    /// back.
    /// </summary>
    public void Clear(int index = 0)
    {
        // Has to come before InRange, which is false for every index until the arrays exist. An
        // index out of range still gets true here, hence the second check.
        if (!EnsureTextures(index))
        {
            return;
        }

        if (!InRange(index))
        {
            Log.Warning("Base Decal Painter::Clear(int), index out of range.");
            return;
        }

        Initialize(m_BaseTextures![index]!, m_BaseDefaultColor);
    }

    /// <summary>
    /// Keeps a single snapshot per index, so a second call overwrites the first and there is no
    /// deeper history.
    /// </summary>
    public void Record(int index = 0)
    {
        if (!EnsureTextures(index))
        {
            return;
        }

        if (!InRange(index))
        {
            Log.Warning("Base Decal Painter::Record(int), index out of range.");
            return;
        }

        var paint = m_BaseTextures![index]!;
        ref var snapshot = ref m_PreviousTextures![index];
        // A snapshot from before a change of Width or Height is given back, so that the copy below
        // runs between equal sizes.
        if (snapshot is not null && (snapshot.Width != paint.Width || snapshot.Height != paint.Height))
        {
            RenderTexture.ReleaseTemporary(snapshot);
            snapshot = null;
        }

        // Taking over the paint's descriptor keeps its random-write flag, which Blit looks at when
        // it chooses the kernel.
        snapshot ??= RenderTexture.GetTemporary(paint.Descriptor, FilterOf(index));
        Blit(paint, snapshot);
    }

    /// <summary>
    /// The snapshot is copied back and kept, so repeated calls return to the same state. Paint laid
    /// since Record is overwritten.
    /// </summary>
    public void Undo(int index = 0)
    {
        // Nothing is created here, unlike in Record: before any index has been used there is
        // nothing to restore, and the call ends without a warning.
        if (m_PreviousTextures is null)
        {
            return;
        }

        if (!InRange(index))
        {
            Log.Warning("Base Decal Painter::Undo(int), index out of range.");
            return;
        }

        if (m_PreviousTextures[index] is { } snapshot && m_BaseTextures![index] is { } paint)
        {
            Blit(snapshot, paint);
        }
    }

    public void ClearRecording(int index = 0)
    {
        if (m_PreviousTextures is null)
        {
            return;
        }

        if (!InRange(index))
        {
            Log.Warning("Base Decal Painter::ClearRecording(int), index out of range.");
            return;
        }

        RenderTexture.ReleaseTemporary(m_PreviousTextures[index]);
        // With the slot empty, Undo does nothing for this index until Record is called again.
        m_PreviousTextures[index] = null;
    }

    /// <summary>Copies a picture into the paint texture, stretched to its size.</summary>
    public void Load(Texture? texture, int index = 0)
    {
        if (texture is null || !EnsureTextures(index))
        {
            return;
        }

        if (!InRange(index))
        {
            Log.Warning("Base Decal Painter::Load(Texture, int), index out of range.");
            return;
        }

        var paint = m_BaseTextures![index]!;
        if (!m_RandomRW)
        {
            Lumwick.Platform.Graphics.Blit(texture, paint);
            return;
        }

        // On the device path the picture first goes into a render texture of its own size, so the
        // kernel reads from a render texture whatever kind the caller passed.
        var staged = RenderTexture.GetTemporary(new RenderTextureDescriptor(texture.Width, texture.Height), FilterOf(index));
        Lumwick.Platform.Graphics.Blit(texture, staged);
        Blit(staged, paint);
        RenderTexture.ReleaseTemporary(staged);
    }

    /// <summary>
    /// Reads the paint pixels into the lower-left corner of a CPU texture, which the caller then uploads or encodes.
    /// </summary>
    public void Save(Texture2D texture, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (m_BaseTextures is null)
        {
            return;
        }

        // The warning also covers an index in range whose paint texture has not been made yet.
        if (!InRange(index) || m_BaseTextures[index] is not { } paint)
        {
            Log.Warning("Base Decal Painter::Save(Texture, int), index out of range.");
            return;
        }

        var pixels = Lumwick.Platform.Graphics.ReadPixels(paint, new RectInt(0, 0, paint.Width, paint.Height));
        // Only the overlap is copied: 64 by 64 paint saved into a 128 by 32 texture fills 32 rows
        // of 64 pixels and leaves the rest as it was.
        var width = System.Math.Min(paint.Width, texture.Width);
        for (var y = 0; y < System.Math.Min(paint.Height, texture.Height); y++)
        {
            // Each side steps by its own row width, because the two textures may differ in size.
            // Both are viewed as Color32, so the target needs four bytes per pixel.
            pixels.EditPixels<Color32>().Slice(y * paint.Width, width).CopyTo(texture.EditPixels<Color32>()
                .Slice(y * texture.Width, width));
        }

        pixels.DestroyNow();
    }

    /// <summary>Clears a texture to a colour.</summary>
    public static void Initialize(Texture texture, Color color)
    {
        using var commands = CommandList.Rent(nameof(BaseDecalPainter));
        Initialize(commands, texture, color);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>
    /// Only records the clear: the caller has to execute the list, and the texture stays bound as
    /// its render target.
    /// </summary>
    public static void Initialize(CommandList commands, Texture texture, Color color)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.SetRenderTarget(texture, RenderTargetId.None);
        commands.ClearTarget(ClearFlags.Color, color);
    }

    /// <summary>Starts the device check: renders the formats, and on the device path runs the copy kernel once.</summary>
    public void StartCheck()
    {
        var device = Lumwick.Platform.Graphics.Capabilities;
        m_IsValid = device.CanRender(TextureFormat.Rgba8) && device.CanRender(TextureFormat.Depth24Stencil8);
        if (!m_IsValid || m_SetterCore is null)
        {
            return;
        }

        ReleaseChecker();
        m_Checker = RenderTexture.GetTemporary(new RenderTextureDescriptor(CheckSide, CheckSide) { RandomWrite = true },
            FilterMode.Point);
        // Black first and white afterwards through Blit: if that copy has no effect, the texture
        // stays black and EndCheck can tell.
        Initialize(m_Checker, Color.Black);
        var plain = RenderTexture.GetTemporary(new RenderTextureDescriptor(CheckSide, CheckSide), FilterMode.Point);
        Initialize(plain, Color.Clear);
        Lumwick.Platform.Graphics.Blit(m_Checker, plain);
        // Blit takes the kernel only once OnCreated has set m_RandomRW, so a check started earlier
        // would test a plain blit.
        Blit(Texture2D.White, m_Checker);
        RenderTexture.ReleaseTemporary(plain);
    }

    /// <summary>Whether the device passed the check: the copy kernel made the checker white.</summary>
    public bool EndCheck()
    {
        // The message says that the device does not support textures in one of the two named
        // formats.
        if (!m_IsValid)
        {
            Log.Warning("设备不支持R8G8B8A8_UNorm 或者 D24_UNorm_S8_UInt 格式的纹理.");
            return false;
        }

        if (m_Checker is null)
        {
            // Without a checker the formats alone decide. A tested call releases the checker, so
            // each kernel test needs its own StartCheck.
            return true;
        }

        var copy = RenderTexture.GetTemporary(new RenderTextureDescriptor(CheckSide, CheckSide), FilterMode.Point);
        Lumwick.Platform.Graphics.Blit(m_Checker, copy);
        var pixels = Lumwick.Platform.Graphics.ReadPixels(copy, new RectInt(0, 0, CheckSide, CheckSide));
        // The pixel at (4, 4) speaks for the whole texture: white reads 1 and black 0, so 0.5
        // separates them.
        var passed = pixels.GetPixel(CheckSide / 2, CheckSide / 2).r > 0.5f;
        pixels.DestroyNow();
        RenderTexture.ReleaseTemporary(copy);
        ReleaseChecker();
        return passed;
    }

    protected override void OnCreated()
    {
        m_Renderer = Node.GetComponent<Renderer>();
        // A missing renderer is no error yet, as EnsureTextures looks for it again on use.
        m_Material = m_Renderer?.Material;
        if (m_SetterCore is not null && GraphicsInfo.SupportsComputeShaders)
        {
            m_Setter = new GraphicsDecalSetter(m_SetterCore);
            m_RandomRW = true;
        }
        else
        {
            m_Setter = new LegacyDecalSetter();
            m_RandomRW = false;
        }

        // Two colour targets let Render write colour and coordinates in one draw; with fewer it
        // draws the mesh twice.
        m_MRT = Lumwick.Platform.Graphics.MaxColorTargets > 1;
    }

    protected override void OnDestroyed()
    {
        ReleaseAll(m_PreviousTextures);
        ReleaseAll(m_BaseTextures);
        RenderTexture.ReleaseTemporary(m_Result);
        RenderTexture.ReleaseTemporary(m_UVMapping);
        RenderTexture.ReleaseTemporary(m_Depth);
        ReleaseChecker();
        (m_Result, m_UVMapping, m_Depth) = (null, null, null);
        m_Setter?.Dispose();
        m_Setter = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// The distance only shapes the perspective angle and has no effect on an orthographic view,
    /// while clipDistance sets the depth of both.
    /// </summary>
    private void Render(
        Material? material, IDecalSetter.Decscriptor.OP op, Vector3 origin, Vector3 direction, float distance, float clipDistance,
        Vector3 up, bool orthographic, int index)
    {
        // EnsureTextures goes first because InRange and the projector textures used below depend
        // on what it creates.
        if (!EnsureTextures(index) || !InRange(index) || material is null || m_TargetMesh is null || m_Setter is null)
        {
            return;
        }

        if (direction.Magnitude <= DirectionEpsilon)
        {
            direction = Vector3.Zero;
        }

        var (width, height) = (m_Width, m_Height);
        var view = Matrix4x4.TRS(origin, Quaternion.LookRotation(direction, up), Vector3.One).Inverse;
        // LookRotation turns +z toward the target, but the projections below expect points ahead
        // to have negative z. Negating the third row switches between the two: a point 2 units
        // ahead goes from z = 2 to z = -2.
        view.SetRow(2, -view.GetRow(2));
        var aspect = (float)width / height;
        var size = m_ProjectionSize;
        // The size is the height of the view, and the aspect widens it: 128 by 64 pixels at size
        // 0.5 give an orthographic box 1 wide and 0.5 high. The perspective angle gives that same
        // height at the given distance: size 0.5 at distance 1 is 2 * atan(0.25), about 28
        // degrees.
        var projection = orthographic
            ? Matrix4x4.Ortho(-aspect * size / 2, aspect * size / 2, -size / 2, size / 2, Near, clipDistance + Near)
            : Matrix4x4.Perspective(2 * MathF.Atan(size / 2 / distance) * 57.29578f, aspect, Near, clipDistance + Near);
        projection = Lumwick.Platform.Graphics.GetGpuProjectionMatrix(projection, renderIntoTexture: true);

        using var commands = CommandList.Rent(nameof(BaseDecalPainter));
        commands.SetGlobalVector(Constants.TempOrigin, new Vector4(origin.x, origin.y, origin.z, 0));
        commands.SetGlobalMatrix(Constants.TempVPMatrix, projection * view);
        commands.SetGlobalVector(Constants.TempResolution, new Vector4(1f / width, 1f / height, width, height));
        var model = Node.Transform.LocalToWorld;
        var viewport = new Rect(0, 0, width, height);
        if (m_MRT)
        {
            // The binding holds m_Result first and m_UVMapping second, so the combined pass must
            // write its outputs in that order.
            commands.SetRenderTargets(m_MRTBinding, m_Depth);
            commands.SetViewport(viewport);
            commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, Color.Clear);
            commands.DrawMesh(m_TargetMesh, model, material, pass: BothPass);
        }
        else
        {
            commands.SetRenderTarget(m_Result, m_Depth);
            commands.SetViewport(viewport);
            commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, Color.Clear);
            commands.DrawMesh(m_TargetMesh, model, material, pass: ColorPass);
            commands.SetRenderTarget(m_UVMapping, m_Depth);
            commands.SetViewport(viewport);
            // The shared depth is cleared again so that this draw resolves surfaces from scratch,
            // as the colour draw did, and the colour and coordinate of a pixel belong to the same
            // spot.
            commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, Color.Clear);
            commands.DrawMesh(m_TargetMesh, model, material, pass: UVPass);
        }

        // The setter reads both projector textures, so their draws must be submitted before Apply.
        Lumwick.Platform.Graphics.Execute(commands);
        m_Setter.Apply(m_BaseTextures![index]!, m_Result!, m_UVMapping!, new IDecalSetter.Decscriptor(op));
    }

    /// <summary>Makes the paint texture of an index and the projector textures, at the current size.</summary>
    private bool EnsureTextures(int index)
    {
        m_Material ??= (m_Renderer ??= Node.GetComponent<Renderer>())?.Material;
        if (m_Material is null)
        {
            EngineLog.Error($"{Node.Name}(BaseDecalPainter::EnsureResult)-> material is null.");
            return false;
        }

        // Built once: the arrays keep this length, and names added to the list later are not
        // picked up.
        if (m_PropertyIds is null)
        {
            m_PropertyIds = new PropertyId[m_PropertyNames.Count];
            for (var i = 0; i < m_PropertyIds.Length; i++)
            {
                m_PropertyIds[i] = m_PropertyNames[i];
            }

            m_BaseTextures = new RenderTexture?[m_PropertyIds.Length];
            m_PreviousTextures = new RenderTexture?[m_PropertyIds.Length];
        }

        if (InRange(index))
        {
            ref var paint = ref m_BaseTextures![index];
            // Only the requested slot is renewed, so after a change of size the other indices keep
            // their old textures until they are used.
            if (Resize(ref paint))
            {
                paint = RenderTexture.GetTemporary(new RenderTextureDescriptor(m_Width, m_Height) { RandomWrite = m_RandomRW },
                    FilterOf(index));
                // A temporary texture may arrive with old pixels in it, so it is filled before the
                // material shows it.
                Initialize(paint, m_BaseDefaultColor);
                // Needed for each new texture, or the material would go on showing the one given
                // back to the pool.
                m_Material.SetTexture(m_PropertyIds[index], paint);
            }
        }

        if (Resize(ref m_Result))
        {
            m_Result = RenderTexture.GetTemporary(new RenderTextureDescriptor(m_Width, m_Height) { RandomWrite = m_RandomRW },
                FilterMode.Point);
        }

        if (Resize(ref m_UVMapping))
        {
            // A coordinate needs only two channels, so the smaller format is taken where random
            // writes are off and the device can render to it.
            var twoChannels = !m_RandomRW && Lumwick.Platform.Graphics.Capabilities.CanRender(TextureFormat.RgHalf);
            var format = twoChannels ? TextureFormat.RgHalf : TextureFormat.RgbaHalf;
            m_UVMapping = RenderTexture.GetTemporary(new RenderTextureDescriptor(m_Width, m_Height,
                format)
            { RandomWrite = m_RandomRW }, FilterMode.Point);
        }

        if (Resize(ref m_Depth))
        {
            m_Depth = RenderTexture.GetTemporary(new RenderTextureDescriptor(m_Width, m_Height, TextureFormat.None,
                TextureFormat.Depth24Stencil8), FilterMode.Point);
        }

        (m_MRTBinding[0], m_MRTBinding[1]) = (m_Result, m_UVMapping);
        return true;
    }

    /// <summary>Gives back a texture of another size; true when one has to be taken.</summary>
    private bool Resize(ref RenderTexture? texture)
    {
        if (texture is not null && (texture.Width != m_Width || texture.Height != m_Height))
        {
            RenderTexture.ReleaseTemporary(texture);
            texture = null;
        }

        return texture is null;
    }

    /// <summary>
    /// The cast makes a negative index huge, so one comparison covers both ends.
    /// </summary>
    private bool InRange(int index) => m_BaseTextures is not null && (uint)index < (uint)m_BaseTextures.Length;

    /// <summary>
    /// Callers check InRange first, since a negative index would pass this comparison and then fail
    /// in the list.
    /// </summary>
    private FilterMode FilterOf(int index) => index < m_Filters.Count ? m_Filters[index] : FilterMode.Bilinear;

    /// <summary>Copies with the copy kernel into a random-write texture on the device path, plainly otherwise.</summary>
    private void Blit(Texture source, RenderTexture destination)
    {
        // A destination made without random writes cannot be written by the kernel, so it gets the
        // plain blit even on the device path.
        if (!m_RandomRW || m_SetterCore is null || !destination.Descriptor.RandomWrite)
        {
            Lumwick.Platform.Graphics.Blit(source, destination);
            return;
        }

        using var commands = CommandList.Rent(nameof(BaseDecalPainter));
        commands.SetComputeTextureParam(m_SetterCore, CopyKernel, Constants.CopySource, source);
        commands.SetComputeTextureParam(m_SetterCore, CopyKernel, Constants.CopyDestination, destination);
        commands.SetComputeVectorParam(m_SetterCore, Constants.CopyResolution,
            new Vector4(destination.Width, destination.Height, 0, 0));
        // Rounds up so that the last pixels are covered too: a side of 64 needs 63 / 8 + 1 = 8
        // groups, and 65 needs 9.
        commands.DispatchCompute(m_SetterCore, CopyKernel, (destination.Width - 1) / Group + 1, (destination.Height - 1) / Group
            + 1, 1);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    private void ReleaseChecker()
    {
        RenderTexture.ReleaseTemporary(m_Checker);
        m_Checker = null;
    }

    private static void ReleaseAll(RenderTexture?[]? textures)
    {
        if (textures is null)
        {
            return;
        }

        for (var i = 0; i < textures.Length; i++)
        {
            RenderTexture.ReleaseTemporary(textures[i]);
            // An emptied slot cannot be given back a second time.
            textures[i] = null;
        }
    }

    private static class Constants
    {
        public static readonly PropertyId TempVPMatrix = "_TempVPMatrix";
        public static readonly PropertyId TempResolution = "_TempResolution";
        public static readonly PropertyId TempOrigin = "_TempOrigin";
        public static readonly PropertyId CopySource = "_CopySource";
        public static readonly PropertyId CopyDestination = "_CopyDestination";
        public static readonly PropertyId CopyResolution = "_CopyResolution";
    }
}
