using Tarnel.Math;
using static Tarnel.Rendering.TarnelLightingPass;

namespace Tarnel.Rendering;

public sealed partial class TarnelLightingPass<T>
{
    private const int SmallestCellsPerLayer = 64;

    /// <summary>
    /// Reserves the cells of a light's shadow splits in the atlas layers: all in the first open layer that holds them, or in
    /// new layers. A light whose splits find no room, or would pass the shadow entries' capacity, casts no shadow.
    /// </summary>
    private void ReserveShadows(T context, int v, Light? light, in VisibleLight visible, int layerLimit, ref LightData record)
    {
        var (level, strength) = (MAX_SHADOW_QUAD_TREE_LEVEL, 0f);
        if (light is not null)
        {
            strength = light.ShadowStrength;
            var tier = light.ShadowResolution == LightShadowResolution.FromQualitySettings
                ? RenderSettings.ShadowResolution : light.ShadowResolution;
            level = MAX_SHADOW_QUAD_TREE_LEVEL - System.Math.Clamp((int)tier, 0, MAX_SHADOW_QUAD_TREE_LEVEL);
        }

        var splits = visible.Type switch
        {
            LightType.Point => 6,
            LightType.Directional => light?.Node.GetComponent<TarnelLightComponet>() is { } component
                ? component.Cascade.CascadeCount : 1,
            _ => 1,
        };

        // Entries beyond the arrays' capacity would be written past them: such a light gets none, as one without room.
        if (strength > 0 && m_NumShadowDatas + splits > MAX_LIGHTS_COUNT)
        {
            return;
        }

        var cells = Core.Array.Get<int>(splits);
        var layers = Core.Array.Get<int>(splits);
        try
        {
            if (!ReserveCells(level, splits, layerLimit, cells, layers))
            {
                return;
            }

            if (strength <= 0)
            {
                return;
            }

            for (var k = 0; k < splits; k++)
            {
                var d = m_NumShadowDatas + k;
                m_ShadowJobs[d] = new ShadowJob
                {
                    level = level, lightIndex = v, shadowAtlasIndex = layers[k], shadowSplitIndex = k, shadowDataIndex = d,
                    tileIndex = cells[k],
                };
            }

            (record.shadowmapIndex, record.shadowmapCount) = (m_NumShadowDatas, splits);
            m_NumShadowDatas += splits;
            m_NumShadowLights++;
        }
        finally
        {
            Core.Array.Release(cells);
            Core.Array.Release(layers);
        }
    }

    private bool ReserveCells(int level, int splits, int layerLimit, int[] cells, int[] layers)
    {
        var nodes = m_NumIndicesPerShadowQuadTree;
        for (var j = 0; j < m_NumShadowAtlas; j++)
        {
            if (QuadTreeUtils.Pop(m_ShadowAtlasQuadTree, j * nodes, nodes, level, cells, splits))
            {
                Array.Fill(layers, j, 0, splits);
                return true;
            }
        }

        var need = splits * (1 << (2 * (MAX_SHADOW_QUAD_TREE_LEVEL - level)));
        var newLayers = (need - 1) / SmallestCellsPerLayer + 1;
        if (m_NumShadowAtlas + newLayers > layerLimit)
        {
            return false;
        }

        Array.Clear(m_ShadowAtlasQuadTree, m_NumShadowAtlas * nodes, newLayers * nodes);
        var layer = m_NumShadowAtlas;
        for (var k = 0; k < splits; k++)
        {
            var cell = QuadTreeUtils.Pop(m_ShadowAtlasQuadTree, layer * nodes, nodes, level);
            if (cell < 0)
            {
                layer++;
                cell = QuadTreeUtils.Pop(m_ShadowAtlasQuadTree, layer * nodes, nodes, level);
            }

            (cells[k], layers[k]) = (cell, layer);
        }

        m_NumShadowAtlas += newLayers;
        return true;
    }

    private void SetupShadows(T context)
    {
        if (m_NumShadowDatas == 0 || m_ShadowmapsResolution == TextureResolution._0)
        {
            GiveBackUnusedShadowmaps();
            return;
        }

        var side = (int)m_ShadowmapsResolution;
        if (m_NumShadowAtlas == 1)
        {
            var merge = QuadTreeUtils.GetMergeLevelCount(m_ShadowAtlasQuadTree, 0, m_NumIndicesPerShadowQuadTree);
            for (var d = 0; d < m_NumShadowDatas && merge > 0; d++)
            {
                m_ShadowJobs[d].level -= merge;
            }

            side >>= merge;
        }

        for (var i = 1; i < m_NumShadowDatas; i++)
        {
            for (var j = i; j > 0 && m_ShadowJobs[j - 1].shadowAtlasIndex > m_ShadowJobs[j].shadowAtlasIndex; j--)
            {
                (m_ShadowJobs[j - 1], m_ShadowJobs[j]) = (m_ShadowJobs[j], m_ShadowJobs[j - 1]);
            }
        }

        var graphics = context.Graphics;
        var shadowmaps = KeptShadowmaps(new RenderTextureDescriptor(side, side, TextureFormat.None, TextureFormat.Depth16)
        {
            Dimension = m_LegacyShadowmaps ? TextureDimension.Tex2D : TextureDimension.Tex2DArray,
            VolumeDepth = m_LegacyShadowmaps ? 1 : m_NumShadowAtlas,
            DepthCompare = true,
        });
        var atlas = new RenderTargetId(shadowmaps);
        _shadowmapsUsedInFrame = Time.FrameCount;
        m_ShadowCastBuffer = graphics.GetTemporaryBuffer(GraphicsBufferTarget.Constant, SHADOW_CAST_DATA_SIZE, 16);
        graphics.BeginSample("Shadows");

        // The casters are written down first, and the kept map is drawn again only when they would come out otherwise.
        _shadowStamp.Clear();
        _shadowStamp.Add(side);
        // Their draws are recorded meanwhile, so that drawing the map asks no caster to draw a second time in the frame.
        CastShadows(context, side, atlas, draw: false);
        if (!shadowmaps.IsResident || !_shadowStamp.Matches(_drawnShadows))
        {
            var asStamped = CastShadows(context, side, atlas, draw: true);
            _drawnShadows.CopyFrom(_shadowStamp);
            if (!asStamped)
            {
                _drawnShadows.MarkUncertain();
            }

            graphics.Vouch(atlas, _drawnShadows);
        }

        foreach (var recording in _castRecordings)
        {
            recording.Clear();
        }

        graphics.SetShaderKeyword(m_ShadowType == ShadowType.Soft ? Keywords.SoftShadow : Keywords.HardShadow,
            m_ShadowType != ShadowType.None);
        if (m_LegacyShadowmaps)
        {
            graphics.SetShaderKeyword(Keywords.LegacyShadowmaps, true);
        }

        graphics.SetGlobalTexture(Constants.ShadowmapsId, atlas);
        graphics.EndSample("Shadows");
    }

    /// <summary>
    /// Sets what the casters of each shadow entry read and draws what was recorded of them into their cells, or with draw false
    /// writes them down in the stamp and records their draws; both work out the entries' matrices for the lit shaders. False
    /// when what was drawn may differ from the stamp.
    /// </summary>
    private bool CastShadows(T context, int side, RenderTargetId atlas, bool draw)
    {
        var asStamped = true;
        var graphics = context.Graphics;
        var cast = Core.Array.Get<Vector4>(SHADOW_CAST_DATA_SIZE);
        var culling = context.CullingInfo;
        var soft = m_ShadowType == ShadowType.Soft;
        var bound = -1;
        for (var i = 0; i < m_NumShadowDatas; i++)
        {
            var job = m_ShadowJobs[i];
            var visible = culling.VisibleLights[job.lightIndex];
            var light = visible.Light;
            var sample = light.Node.Name;
            if (draw)
            {
                graphics.BeginSample(sample);
            }

            if (draw && job.shadowAtlasIndex != bound)
            {
                bound = job.shadowAtlasIndex;
                graphics.SetRenderTarget(
                    RenderTargetId.None, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare,
                    m_LegacyShadowmaps ? atlas : atlas.AtSlice(bound), RenderBufferLoadAction.DontCare,
                        RenderBufferStoreAction.Store);
                graphics.SetViewport(new Rect(0, 0, side, side));
                graphics.ClearRenderTarget(true, false, Color.Black);
            }

            var offset = QuadTreeUtils.ComputeOffset(job.level, job.tileIndex);
            var cell = side >> job.level;
            var viewport = new Rect(offset.x * cell, offset.y * cell, cell, cell);
            if (draw)
            {
                graphics.SetViewport(viewport);
            }

            var bias = new Vector2(light.ShadowBias, light.ShadowNormalBias);
            Matrix4x4 view, projection;
            ShadowSplitData split;
            var splitCount = 1;
            if (visible.Type == LightType.Directional)
            {
                var cascade = light.Node.GetComponent<TarnelLightComponet>()?.Cascade;
                splitCount = cascade?.CascadeCount ?? 1;
                culling.ComputeDirectionalShadowMatricesAndCullingPrimitives(job.lightIndex, job.shadowSplitIndex, splitCount,
                    cascade?.CascadeSplits ?? Vector3.Zero, cell, light.ShadowNearPlane, out view, out projection, out split);
                LightingHelper.ComputeDirectionalShadowBias(ref bias, projection, cell, soft);
            }
            else if (visible.Type == LightType.Point)
            {
                LightingHelper.ComputePointShadowBias(ref bias, out var fovBias, visible.Range, cell, soft);
                culling.ComputePointShadowMatricesAndCullingPrimitives(
                    job.lightIndex, (CubeFace)job.shadowSplitIndex, fovBias, out view, out projection, out split);
                (view.m10, view.m11, view.m12, view.m13) = (-view.m10, -view.m11, -view.m12, -view.m13);
            }
            else
            {
                culling.ComputeSpotShadowMatricesAndCullingPrimitives(job.lightIndex, out view, out projection, out split);
                LightingHelper.ComputeSpotShadowBias(ref bias, visible.SpotAngle, visible.Range, cell, soft);
            }

            if (job.lightIndex == 0)
            {
                graphics.SetShaderKeyword(splitCount < 2 ? Keywords.MainShadow : Keywords.MainCascadeShadow, true);
            }

            ref var data = ref cast.GetData<ShadowCastData>(0);
            data.lightPosition = (Vector3)LightingHelper.GetLightPosition(visible);
            data.bias = bias;
            data.matrixVP = EngineGraphics.GetGPUProjectionMatrix(projection, GraphicsInfo.UVStartsAtTop) * view;
            graphics.SetGlobalVectorArray(Constants.ShadowCastBufferDataId, cast);
            graphics.SetBufferData(m_ShadowCastBuffer!, cast, SHADOW_CAST_DATA_SIZE);
            graphics.SetGlobalConstantBuffer(Constants.ShadowCastBufferId, m_ShadowCastBuffer!);
            var settings = new ShadowDrawingSettings(culling, job.lightIndex)
            {
                ProjectionType = visible.Type == LightType.Directional ? ShadowProjectionType.Orthographic
                    : ShadowProjectionType.Perspective,
                SplitData = split,
                UseRenderingLayerMaskTest = true,
            };
            if (draw)
            {
                asStamped &= graphics.DrawRecorded(_castRecordings[i]);
            }
            else
            {
                // Each layer starts cleared, so the cells and the layers they lie in complete what the casters read.
                _shadowStamp.Add(viewport);
                _shadowStamp.Add(job.shadowAtlasIndex);
                if (i == _castRecordings.Count)
                {
                    _castRecordings.Add(new DrawRecording());
                }

                graphics.StampShadows(settings, _shadowStamp, _castRecordings[i]);
            }

            if (GraphicsInfo.ReversedZBuffer)
            {
                (projection.m20, projection.m21, projection.m22, projection.m23) = (-projection.m20, -projection.m21,
                    -projection.m22, -projection.m23);
            }

            var cells = 1f / (1 << job.level);
            var d = job.shadowDataIndex;
            m_ShadowMatrices[d] = EngineGraphics.ConvertVPToAtlasVP(projection * view, new Vector2(offset.x, offset.y),
                new Vector2(cells, cells));
            m_ShadowSpheres[d] = split.CullingSphere;
            m_ShadowParams[d] = new Vector4(job.shadowAtlasIndex, bias.x, bias.y, light.ShadowStrength);
            if (draw)
            {
                graphics.EndSample(sample);
            }
        }

        Core.Array.Release(cast);
        return asStamped;
    }

    /// <summary>The kept shadow map, taken from the pool of temporaries again when its size, format or layer count changes,
    /// which forgets what it holds.</summary>
    private RenderTexture KeptShadowmaps(RenderTextureDescriptor descriptor)
    {
        if (_shadowmaps.IfAlive() is { } kept)
        {
            if (kept.Descriptor == descriptor)
            {
                return kept;
            }

            RenderTexture.ReleaseTemporary(kept);
        }

        ForgetShadowmaps();
        var shadowmaps = RenderTexture.GetTemporary(descriptor, FilterMode.Bilinear);
        shadowmaps.Name = "_Shadowmaps";
        return _shadowmaps = shadowmaps;
    }

    /// <summary>
    /// Gives the kept map back to the pool once a whole frame has gone by in which no camera cast shadows into it, so that the
    /// pool frees it as it frees any temporary that nobody takes.
    /// </summary>
    private void GiveBackUnusedShadowmaps()
    {
        // Not in the frame that used it, nor in the next, where a camera without shadows may draw before one with them.
        if (_shadowmaps.IfAlive() is { } kept && Time.FrameCount - _shadowmapsUsedInFrame > 1)
        {
            RenderTexture.ReleaseTemporary(kept);
            ForgetShadowmaps();
        }
    }

    /// <summary>Lets go of the kept map, and of the stamps of its casters.</summary>
    private void ForgetShadowmaps()
    {
        _shadowmaps = null;
        _shadowStamp.Clear();
        _drawnShadows.Clear();
        _drawnShadows.MarkUncertain();
    }
}
