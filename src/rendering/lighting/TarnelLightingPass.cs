using System.Runtime.InteropServices;
using Tarnel.Math;
using static Tarnel.Rendering.TarnelLightingPass;

namespace Tarnel.Rendering;

/// <summary>
/// Turns the current camera's visible lights into what the lit shaders read: a record of each light, a cookie atlas, shadow
/// atlases and, when asked for, the lights of each screen tile. The renderer configures it again for every camera.
/// </summary>
public sealed partial class TarnelLightingPass<T> : TarnelBaseRenderPass<T>
    where T : TarnelRenderContext
{
    private const int ShadowMaskPerObjectData = 1024;

    private readonly LightTilesManager m_TileManager = new();
    private readonly Vector4[] m_LightingBufferData;
    private readonly int[] m_LightIndices;
    private readonly Vector4[] m_LightSpheres;

    /// <summary>Whether each entry of <see cref="m_LightSpheres"/> stands around the camera, wherever that is.</summary>
    private readonly bool[] _aroundCamera;
    private readonly ShadowJob[] m_ShadowJobs;
    private readonly CookieJob[] m_CookieJobs;
    private readonly Matrix4x4[] m_ShadowMatrices;
    private readonly Vector4[] m_ShadowSpheres;
    private readonly Vector4[] m_ShadowParams;
    private readonly Matrix4x4[] m_LightCookieMatrices;
    private readonly Vector4[] m_LightCookieParams;

    /// <summary>Everything above in the layout of the one constant buffer, filled again each frame.</summary>
    private readonly Vector4[] _packedLights;
    private readonly int m_NumIndicesPerShadowQuadTree = QuadTreeUtils.ComputeNodeCount(MAX_SHADOW_QUAD_TREE_LEVEL);
    private readonly int[] m_ShadowAtlasQuadTree;
    private readonly int m_NumIndicesPerLightCookieQuadTree = QuadTreeUtils.ComputeNodeCount(MAX_LIGHT_COOKIE_QUAD_TREE_LEVEL);
    private readonly int[] m_LightCookieAtlasQuadTree;
    private readonly List<Light> _noLights = [];
    private readonly DrawnCookie[] _drawnCookies;
    private TextureResolution m_ShadowmapsResolution;
    private TextureResolution m_CookieResolution;
    private LightCullingType m_LightCulling;
    private ShadowType m_ShadowType;
    private int m_NumShadowAtlas;
    private int m_NumShadowDatas;
    private int m_NumVisibleLights;
    private int m_NumShadowLights;
    private int _numCookies;
    private Material? m_CopyColor;

    /// <summary>The cookie atlas, kept across frames, since cookies seldom change; null until a camera has a cookie.</summary>
    private RenderTexture? _cookieAtlas;

    /// <summary>How many cookies the atlas holds as <see cref="_drawnCookies"/> says; -1 while none is known.</summary>
    private int _numDrawnCookies = -1;
    /// <summary>
    /// The tiles' light lists, kept across frames: they are sorted again only when the lights or the frustum move.
    /// </summary>
    private RenderTexture? _tileIndices;
    private RenderTexture? _tileCounts;

    /// <summary>The camera-space spheres and frustum the kept tiles were sorted for; -1 spheres while none is known.</summary>
    private readonly Vector4[] _sortedSpheres;
    private int _numSortedSpheres = -1;
    private (Vector4 Frustum, ComputeShader? Kernel) _sortedFor;

    /// <summary>The shadow map, kept across frames with the stamp of the casters it holds; null until a light casts
    /// shadows, and again once it goes unused.</summary>
    private RenderTexture? _shadowmaps;
    private readonly DrawStamp _drawnShadows = new();
    private int _shadowmapsUsedInFrame;

    /// <summary>This frame's casters, written down before the map is drawn.</summary>
    private readonly DrawStamp _shadowStamp = new();

    /// <summary>What each shadow entry's casters drew into the stamp, for the map to be drawn from.</summary>
    private readonly List<DrawRecording> _castRecordings = [];

    private GraphicsBuffer? m_LightBoundingSpheresBuffer;
    private GraphicsBuffer? m_ShadowCastBuffer;
    private GraphicsBuffer? m_LightShadowBuffer;
    private bool m_LegacyShadowmaps = true;

    public TarnelLightingPass()
        : base(TarnelPassEvent.BeforeRenderingShadows, 1)
    {
        var m = MAX_LIGHTS_COUNT;
        m_LightingBufferData = new Vector4[LIGHTING_DATA_SIZE * m];
        m_LightIndices = new int[m];
        m_LightSpheres = new Vector4[m];
        _aroundCamera = new bool[m];
        _sortedSpheres = new Vector4[m];
        m_ShadowJobs = new ShadowJob[m];
        m_CookieJobs = new CookieJob[m];
        _drawnCookies = new DrawnCookie[m];
        m_ShadowMatrices = new Matrix4x4[m];
        m_ShadowSpheres = new Vector4[m];
        m_ShadowParams = new Vector4[m];
        m_LightCookieMatrices = new Matrix4x4[m];
        m_LightCookieParams = new Vector4[m];
        _packedLights = new Vector4[16 * m + 1];
        m_ShadowAtlasQuadTree = new int[m_NumIndicesPerShadowQuadTree * m];
        m_LightCookieAtlasQuadTree = new int[m_NumIndicesPerLightCookieQuadTree * m];
    }

    public LightTilesManager TileManager => m_TileManager;

    /// <summary>The lights taken for the camera last set up, in visiting order.</summary>
    public int NumVisibleLights => m_NumVisibleLights;

    /// <summary>The shadow entries and the lights that got them, for the camera last set up.</summary>
    public int NumShadowDatas => m_NumShadowDatas;

    public int NumShadowLights => m_NumShadowLights;

    public ref LightData GetLightData(int slot) => ref m_LightingBufferData.GetData<LightData>(slot);

    public void UseTilesCulling(LightTilesManager.Resolution resolution)
    {
        m_LightCulling = LightCullingType.PerTile;
        m_TileManager.TileResolution = resolution;
    }

    public void ConfigureCookie(TextureResolution cookieResolution) => m_CookieResolution = cookieResolution;

    /// <summary>Frees the cookie atlas; the renderer that owns the pass calls this when it is disposed.</summary>
    public void ReleaseCookieAtlas()
    {
        _cookieAtlas.IfAlive()?.DestroyNow();
        (_cookieAtlas, _numDrawnCookies) = (null, -1);
    }

    /// <summary>Frees the tiles' kept light lists; the renderer that owns the pass calls this when it is disposed.</summary>
    public void ReleaseTiles()
    {
        _tileIndices.IfAlive()?.DestroyNow();
        _tileCounts.IfAlive()?.DestroyNow();
        (_tileIndices, _tileCounts, _numSortedSpheres) = (null, null, -1);
    }

    /// <summary>Frees the kept shadow map; the renderer that owns the pass calls this when it is disposed.</summary>
    public void ReleaseShadowmaps()
    {
        _shadowmaps.IfAlive()?.DestroyNow();
        ForgetShadowmaps();
    }

    public void ConfigureShadows(TextureResolution shadowmapsResolution, ShadowType shadowType) =>
        (m_ShadowmapsResolution, m_ShadowType) = (shadowmapsResolution, shadowType);

    protected override bool OnInitialized(T context)
    {
        (m_NumShadowAtlas, m_NumShadowDatas, m_NumVisibleLights, m_NumShadowLights, _numCookies) = (0, 0, 0, 0, 0);
        m_LegacyShadowmaps = !GraphicsInfo.SupportedShadowArrayTextures;
        m_LightingBufferData.GetData<LightData>(0) = LightData.Identity;
        return true;
    }

    protected override void OnExecute(T context)
    {
        SetupLights(context);
        SetupLightCookies(context);
        SetupShadows(context);
        SetupShaderProperties(context);
    }

    protected override void OnClearnup(T context)
    {
        var graphics = context.Graphics;
        graphics.SetGlobalTexture(Constants.ShadowmapsId, RenderTargetId.None);
        Release(graphics, ref m_LightBoundingSpheresBuffer);
        Release(graphics, ref m_ShadowCastBuffer);
        Release(graphics, ref m_LightShadowBuffer);
        (m_ShadowmapsResolution, m_CookieResolution, m_LightCulling) = (TextureResolution._0, TextureResolution._0,
            LightCullingType.PerObject);
    }

    private static void Release(EngineGraphics graphics, ref GraphicsBuffer? buffer)
    {
        if (buffer is not null)
        {
            graphics.ReleaseTemporaryBuffer(buffer);
            buffer = null;
        }
    }

    private void SetupLights(T context)
    {
        var culling = context.CullingInfo;
        var visibleLights = culling.VisibleLights;
        var lights = context.Lights;
        var count = culling.LightIndexCount;
        var map = Core.Array.Get<int>(System.Math.Max(count, 1));
        try
        {
            var entries = map.AsSpan(0, count);
            culling.GetLightIndexMap(entries);
            var layerLimit = m_LegacyShadowmaps ? 1 : MAX_LIGHTS_COUNT;
            LightingHelper.SetSunLightAtFirst(entries, visibleLights, lights);
            var mixedMode = 0;
            for (var i = 0; i < entries.Length; i++)
            {
                var v = entries[i];
                if (v < 0 || v >= visibleLights.Count)
                {
                    continue;
                }

                var light = v < lights.Count ? lights[v].IfAlive() : null;
                LightingHelper.GetBakedLightingInfo(light, out var channel, out var mode);
                mixedMode = mixedMode == 0 ? mode : mixedMode;
                var visible = visibleLights[v];

                // A light past the capacity of the records is left out like one of a kind the shaders don't know.
                if (!LightingHelper.IsSupported(visible.Type) || v >= MAX_LIGHTS_COUNT || m_NumVisibleLights == MAX_LIGHTS_COUNT)
                {
                    entries[i] = -1;
                    continue;
                }

                var record = new LightData
                {
                    position = LightingHelper.GetLightPosition(visible),
                    up = LightingHelper.GetLightUpDirection(visible),
                    forward = LightingHelper.GetLightDirection(visible),
                    color = (Vector3)LightingHelper.GetLightColor(visible),
                    occlusionProbesChannel = channel,
                    attenuation = LightingHelper.GetLightAttenuation(visible, 0),
                    cookieIndex = MAX_LIGHTS_COUNT,
                    renderingLayers = light is null ? 0 : BitConverter.UInt32BitsToSingle(light.RenderingLayerMask),
                };

                if (culling.GetShadowCasterBounds(v, out _))
                {
                    ReserveShadows(context, v, light, visible, layerLimit, ref record);
                }

                m_LightingBufferData.GetData<LightData>(v) = record;
                var sphere = light is null ? Vector4.Zero : visible.GetBoundingSphere();
                var aroundCamera = visible.Type == LightType.Directional;
                if (aroundCamera)
                {
                    // Centred on the camera, so that a distant light reaches the tiles wherever the camera stands.
                    var eye = context.CurrentCamera.Transform.position;
                    sphere = new Vector4(eye.x, eye.y, eye.z, context.CurrentCamera.FarClip);
                }

                m_LightSpheres[m_NumVisibleLights] = sphere;
                _aroundCamera[m_NumVisibleLights] = aroundCamera;
                m_LightIndices[m_NumVisibleLights] = v;
                m_NumVisibleLights++;
            }

            if (entries.Length > 0)
            {
                if (mixedMode == 1)
                {
                    context.Graphics.SetShaderKeyword(Keywords.MixedLightingSubtractive, true);
                }
                else if (mixedMode == 2)
                {
                    context.Graphics.SetShaderKeyword(Keywords.ShadowMask, true);
                    context.DefaultPerObjectData |= (PerObjectData)ShadowMaskPerObjectData;
                }

                // The main light is lit apart: the per-object lists hold only the others.
                for (var i = 1; i < entries.Length; i++)
                {
                    entries[i - 1] = entries[i];
                }

                entries[^1] = -1;
                culling.SetLightIndexMap(entries);
            }
        }
        finally
        {
            Core.Array.Release(map);
        }
    }

    private void SetupLightCookies(T context)
    {
        var atlasSide = (int)m_CookieResolution;
        if (atlasSide < 256 || m_NumVisibleLights == 0
            || Core.Ensure(ref m_CopyColor, context.GetShader(Constants.CopyShaderId), HideFlags.HideAndDontSave) is not { } copy)
        {
            return;
        }

        var lights = context.Lights;
        var visibleLights = context.CullingInfo.VisibleLights;
        var layers = 0;
        for (var k = 0; k < m_NumVisibleLights; k++)
        {
            var v = m_LightIndices[k];
            var light = lights[v].IfAlive();
            if (light is null || light.Cookie is not { } cookie || visibleLights[v]
                .Type is not (LightType.Spot or LightType.Directional))
            {
                continue;
            }

            var level = CookieLevel(atlasSide, (cookie.Width + cookie.Height) / 2);
            var (layer, cell) = (-1, -1);
            for (var j = 0; j < layers && cell < 0; j++)
            {
                (layer, cell) = (j, QuadTreeUtils.Pop(m_LightCookieAtlasQuadTree, j * m_NumIndicesPerLightCookieQuadTree,
                    m_NumIndicesPerLightCookieQuadTree, level));
            }

            if (cell < 0)
            {
                if (layers == MAX_LIGHTS_COUNT)
                {
                    continue;
                }

                layer = layers++;
                Array.Clear(m_LightCookieAtlasQuadTree, layer * m_NumIndicesPerLightCookieQuadTree,
                    m_NumIndicesPerLightCookieQuadTree);
                cell = QuadTreeUtils.Pop(m_LightCookieAtlasQuadTree, layer * m_NumIndicesPerLightCookieQuadTree,
                    m_NumIndicesPerLightCookieQuadTree, level);
                if (cell < 0)
                {
                    continue;
                }
            }

            var c = _numCookies++;
            m_LightCookieParams[c].x = layer;
            m_LightingBufferData.GetData<LightData>(v).cookieIndex = c;
            m_CookieJobs[c] = new CookieJob { lightIndex = v, atlasIndex = layer, level = level, tileIndex = cell };
        }

        if (layers == 0)
        {
            return;
        }

        if (layers == 1)
        {
            var merge = QuadTreeUtils.GetMergeLevelCount(m_LightCookieAtlasQuadTree, 0, m_NumIndicesPerLightCookieQuadTree);
            for (var c = 0; c < _numCookies && merge > 0; c++)
            {
                m_CookieJobs[c].level -= merge;
            }

            atlasSide >>= merge;
        }

        // The drawing order follows the layers; a job keeps its cookie index in its light's record.
        Span<int> order = stackalloc int[_numCookies];
        for (var c = 0; c < order.Length; c++)
        {
            order[c] = c;
        }

        for (var i = 1; i < order.Length; i++)
        {
            for (var j = i; j > 0 && m_CookieJobs[order[j - 1]].atlasIndex > m_CookieJobs[order[j]].atlasIndex; j--)
            {
                (order[j - 1], order[j]) = (order[j], order[j - 1]);
            }
        }

        var graphics = context.Graphics;
        var atlas = new RenderTargetId(CookieAtlas(atlasSide, layers));
        graphics.SetGlobalTexture(Constants.LightCookiesAltasId, atlas);
        graphics.BeginSample("Lighting Cookie");

        // The atlas is drawn again only when it would come out otherwise: another cookie, cell or sampling, or new pixels.
        var redraw = !HoldsCookies(lights);
        var bound = -1;
        foreach (var c in order)
        {
            var job = m_CookieJobs[c];
            if (redraw && job.atlasIndex != bound)
            {
                bound = job.atlasIndex;
                graphics.SetColorRenderTarget(atlas.AtSlice(bound), RenderBufferLoadAction.DontCare,
                    RenderBufferStoreAction.Store);
                graphics.SetViewport(new Rect(0, 0, atlasSide, atlasSide));
                graphics.ClearRenderTarget(false, true, Color.White);
            }

            var offset = QuadTreeUtils.ComputeOffset(job.level, job.tileIndex);
            var size = atlasSide >> job.level;
            var light = lights[job.lightIndex];
            if (redraw)
            {
                graphics.SetViewport(new Rect(offset.x * size, offset.y * size, size, size));
                graphics.SetGlobalTexture(Constants.SourceTextureId, new RenderTargetId(light.Cookie));
                graphics.DrawFullScreen(copy, 0);
            }

            var transform = light.Transform;
            var view = Matrix4x4.TRS(transform.position, transform.rotation, Vector3.One).Inverse;
            Matrix4x4 projection;
            if (light.Type == LightType.Directional)
            {
                projection = Matrix4x4.Ortho(-0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f);
                var scale = 1 / System.Math.Max(light.CookieSize, 1e-4f);
                (projection.m00, projection.m11, projection.m22) = (projection.m00 * scale, projection.m11 * scale,
                    projection.m22 * scale);
            }
            else
            {
                projection = Matrix4x4.Perspective(light.SpotAngle, 1, 0.001f, System.Math.Max(light.Range, 0.002f));
                (view.m10, view.m11, view.m12, view.m13) = (-view.m10, -view.m11, -view.m12, -view.m13);
            }

            m_LightCookieMatrices[c] = EngineGraphics.ConvertVPToAtlasVP(projection * view, Vector2.Zero, Vector2.One);
            var cells = 1 << job.level;
            m_LightCookieParams[c] = new Vector4(job.atlasIndex, (float)offset.x / cells, (float)offset.y / cells, 1f / cells);
        }

        if (redraw)
        {
            RememberCookies(lights);
            graphics.VouchAsItStands(atlas);
        }

        graphics.SetShaderKeyword(Keywords.LightCookie, true);
        graphics.EndSample("Lighting Cookie");
    }

    /// <summary>The kept atlas, made again when its size or layer count changes.</summary>
    private RenderTexture CookieAtlas(int side, int layers)
    {
        if (_cookieAtlas.IfAlive() is { } kept && kept.Width == side && kept.Descriptor.VolumeDepth == layers)
        {
            return kept;
        }

        ReleaseCookieAtlas();
        var descriptor = new RenderTextureDescriptor(side, side, TextureFormat.Rgba8)
        {
            Dimension = TextureDimension.Tex2DArray,
            VolumeDepth = layers,
        };
        return _cookieAtlas = new RenderTexture(descriptor) { Name = "Light Cookies", FilterMode = FilterMode.Point };
    }

    private DrawnCookie Drawn(IReadOnlyList<Light> lights, in CookieJob job)
    {
        var cookie = lights[job.lightIndex].Cookie!;
        return new DrawnCookie(cookie, cookie is Texture2D pixels ? pixels.ContentVersion : -1, cookie.FilterMode,
            cookie.WrapMode, job.atlasIndex, job.level, job.tileIndex);
    }

    /// <summary>Whether the atlas holds this frame's cookies in the same cells, as they were drawn.</summary>
    private bool HoldsCookies(IReadOnlyList<Light> lights)
    {
        if (_numDrawnCookies != _numCookies || _cookieAtlas is not { IsResident: true })
        {
            return false;
        }

        for (var c = 0; c < _numCookies; c++)
        {
            // Only a texture whose pixels are kept in memory can tell that they have not changed.
            if (_drawnCookies[c].Version < 0 || _drawnCookies[c] != Drawn(lights, m_CookieJobs[c]))
            {
                return false;
            }
        }

        return true;
    }

    private void RememberCookies(IReadOnlyList<Light> lights)
    {
        for (var c = 0; c < _numCookies; c++)
        {
            _drawnCookies[c] = Drawn(lights, m_CookieJobs[c]);
        }

        _numDrawnCookies = _numCookies;
    }

    /// <summary>The cookie atlas level of a cookie of mean side a: 0 from 3/4 of the atlas side, 1 from 3/8, else 2.</summary>
    private static int CookieLevel(int atlasSide, int a)
    {
        var level = 0;
        for (var l = 0; l <= 1; l++)
        {
            var t = ((atlasSide >> l) + (atlasSide >> (l + 1))) / 2;
            var q = a / t;
            if (q > 1)
            {
                break;
            }

            level += 1 - q;
        }

        return level;
    }

    private void SetupShaderProperties(T context)
    {
        var graphics = context.Graphics;
        if (m_LightCulling == LightCullingType.PerTile)
        {
            SetupTiles(context);
        }

        var d = context.CullingInfo.ShadowDistance;
        if (m_NumShadowLights > 1)
        {
            graphics.SetShaderKeyword(Keywords.MultiShadowLight, true);
        }
        else if (m_NumVisibleLights > 1)
        {
            graphics.SetShaderKeyword(Keywords.MultiLight, true);
        }

        // What the lit shaders may leave out: no light but the main one can pass their test for the others.
        if (m_NumVisibleLights <= 1)
        {
            graphics.SetShaderKeyword(Keywords.MainLightOnly, true);
        }

        if (m_LightingBufferData.GetData<LightData>(0).position.w == 0)
        {
            graphics.SetShaderKeyword(Keywords.DistantMainLight, true);
        }

        var a = 0.9f * d * d;
        var span = d * d - a;
        graphics.SetGlobalVector(Constants.LightingParamsId,
            span > 0 ? new Vector4(m_NumVisibleLights, 1 / span, -a / span, 0) : new Vector4(m_NumVisibleLights, 0, 0, 0));
        graphics.SetGlobalVectorArray(Constants.LightingBufferDataId, m_LightingBufferData);
        graphics.SetGlobalMatrixArray(Constants.ShadowMatricesId, m_ShadowMatrices);
        graphics.SetGlobalVectorArray(Constants.ShadowSpheresId, m_ShadowSpheres);
        graphics.SetGlobalVectorArray(Constants.ShadowParamsId, m_ShadowParams);
        graphics.SetGlobalMatrixArray(Constants.LightCookieMatricesId, m_LightCookieMatrices);
        graphics.SetGlobalVectorArray(Constants.LightCoookieParamsId, m_LightCookieParams);

        if (!GraphicsInfo.SupportsConstantBuffer)
        {
            return;
        }

        var m = MAX_LIGHTS_COUNT;
        var data = _packedLights.AsSpan();
        var at = 0;
        m_LightingBufferData.AsSpan(0, LIGHTING_DATA_SIZE * m).CopyTo(data);
        at += LIGHTING_DATA_SIZE * m;
        at = CopyMatrices(m_ShadowMatrices, data, at);
        m_ShadowSpheres.CopyTo(data[at..]);
        m_ShadowParams.CopyTo(data[(at += m)..]);
        at = CopyMatrices(m_LightCookieMatrices, data, at + m);
        m_LightCookieParams.CopyTo(data[at..]);
        data[^1] = Vector4.Zero;
        m_LightShadowBuffer = graphics.GetTemporaryBuffer(GraphicsBufferTarget.Constant, data.Length, 16);
        graphics.SetBufferData(m_LightShadowBuffer, _packedLights, data.Length);
        graphics.SetGlobalConstantBuffer(Constants.LightingShadowBufferId, m_LightShadowBuffer);
    }

    /// <summary>A kept texture of the tiles, made again when its size changes, which forgets what was sorted.</summary>
    private RenderTexture KeptTiles(ref RenderTexture? kept, RenderTextureDescriptor descriptor, string name)
    {
        if (kept.IfAlive() is { } texture && texture.Descriptor == descriptor)
        {
            return texture;
        }

        kept.IfAlive()?.DestroyNow();
        _numSortedSpheres = -1;
        return kept = new RenderTexture(descriptor) { Name = name, FilterMode = FilterMode.Point };
    }

    /// <summary>The matrices' columns in order; a matrix keeps its numbers column by column.</summary>
    private static int CopyMatrices(Matrix4x4[] matrices, Span<Vector4> data, int at)
    {
        var columns = MemoryMarshal.Cast<Matrix4x4, Vector4>(matrices.AsSpan());
        columns.CopyTo(data[at..]);
        return at + columns.Length;
    }

    private void SetupTiles(T context)
    {
        var shader = context.GetComputeShader(LightTilesManager.CoreId);
        if (!GraphicsInfo.Supports3DTextures || !GraphicsInfo.SupportsComputeShaders || shader is null)
        {
            m_LightCulling = LightCullingType.PerObject;
            return;
        }

        // Without a light there is nothing to sort into tiles, and a texture of no slices can't be made.
        if (m_NumVisibleLights == 0)
        {
            return;
        }

        var graphics = context.Graphics;
        m_TileManager.Core = shader;
        m_TileManager.MaxLightCount = m_NumVisibleLights;
        var worldToCamera = context.CurrentCamera.ViewMatrix;
        var spheres = Core.Array.Get<Vector4>(MAX_LIGHTS_COUNT);
        for (var k = 0; k < m_NumVisibleLights; k++)
        {
            // A sphere around the camera stands at its origin: carried through the view it would pick up rounding that
            // differs with every pose, and the tiles would be sorted again for each frame of a camera that moves.
            var sphere = m_LightSpheres[k];
            var centre = _aroundCamera[k] ? Vector3.Zero : worldToCamera.MultiplyPoint3x4((Vector3)sphere);
            spheres[k] = new Vector4(centre.x, centre.y, -centre.z, sphere.w);
        }

        var indices = new RenderTargetId(KeptTiles(ref _tileIndices, m_TileManager.GetLightIndicesDescriptor(), "Tile Lights"));
        var counts = new RenderTargetId(KeptTiles(ref _tileCounts, m_TileManager.GetLightCountDescriptor(), "Tile Counts"));
        var sortedFor = (LightTilesManager.Frustum(graphics), shader);
        var sorted = spheres.AsSpan(0, m_NumVisibleLights);
        var isSorted = _numSortedSpheres == sorted.Length && _sortedFor == sortedFor && _tileIndices!.IsResident
            && _tileCounts!.IsResident && sorted.SequenceEqual(_sortedSpheres.AsSpan(0, sorted.Length));
        if (!isSorted)
        {
            m_LightBoundingSpheresBuffer = graphics.GetTemporaryBuffer(
                GraphicsBufferTarget.Structured, m_NumVisibleLights, LightTilesManager.LIGHT_BUFFER_STRIDE);
            graphics.SetBufferData(m_LightBoundingSpheresBuffer, spheres, m_NumVisibleLights);
            m_TileManager.Execute(graphics, m_LightBoundingSpheresBuffer, indices, counts);
            graphics.VouchAsItStands(indices);
            graphics.VouchAsItStands(counts);
            sorted.CopyTo(_sortedSpheres);
            (_numSortedSpheres, _sortedFor) = (sorted.Length, sortedFor);
        }

        graphics.SetGlobalTexture(Constants.LightTilesId, indices);
        graphics.SetGlobalTexture(Constants.LightTilesCountId, counts);
        graphics.SetShaderKeyword(Keywords.LightTiles, true);
        Core.Array.Release(spheres);
    }
}
