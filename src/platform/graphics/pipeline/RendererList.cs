using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The sorted draws that a <see cref="RendererListDescription"/> asks for.</summary>
public sealed class RendererList
{
    /// <summary>The depth step of <see cref="SortingCriteria.QuantizedFrontToBack"/>, in units.</summary>
    public const float DepthStep = 1f / 16;

    private static readonly PropertyId ObjectMotion = "engine_ObjectMotion";
    private static readonly PropertyId LightIndices0 = "engine_LightIndices0";
    private static readonly PropertyId LightIndices1 = "engine_LightIndices1";
    private static readonly PropertyId LightCount = "engine_LightCount";

    /// <summary>
    /// The rendering-layer mask of the renderer drawn, which lit shaders match against each light's; 0 outside lists.
    /// </summary>
    private static readonly PropertyId RenderingLayer = "engine_RenderingLayer";

    /// <summary>What a list sets before each of its draws.</summary>
    private static readonly PropertyId[] SetForEachDraw =
        [ObjectMotion, LightIndices0, LightIndices1, LightCount, RenderingLayer];

    private readonly List<Item> _items = [];
    private readonly List<SortKey> _order = [];
    private RenderStateOverride _state;
    private Camera? _camera;
    private bool _withMotion;
    private bool _withLights;
    private PropertyValue? _layer;
    private int _layerGeneration = -1;

    internal RendererList()
    {
    }

    public bool IsEmpty => _items.Count == 0;

    internal void Fill(in RendererListDescription description)
    {
        var culling = description.Culling;
        (_state, _camera) = (description.State, culling.Camera);
        _withMotion = (description.PerObjectData & PerObjectData.MotionVectors) != 0;
        _withLights = (description.PerObjectData & PerObjectData.LightIndices) != 0;
        for (var i = 0; i < culling.Renderers.Count; i++)
        {
            var renderer = culling.Renderers[i];
            var depth = culling.DepthOf(i);
            if (!renderer.IsDestroyed && (description.LayerMask & 1 << renderer.Node.Layer) != 0
                && (description.RenderingLayerMask & renderer.RenderingLayerMask) != 0 && depth <= description.MaximumDepth)
            {
                AddParts(renderer, SortDepth(depth, description), description);
            }
        }

        SortInPlace(CollectionsMarshal.AsSpan(_order));
    }

    internal void FillShadows(in ShadowDrawingSettings settings)
    {
        var culling = settings.Culling;
        _camera = culling.Camera;
        var light = culling.VisibleAt(settings.LightIndex);
        var sphere = settings.SplitData?.CullingSphere ?? (light.Type == LightType.Directional
            ? new Vector4(_camera.Transform.position.x, _camera.Transform.position.y, _camera.Transform.position.z,
                culling.ShadowDistance)
            : new Vector4(light.LocalToWorld.m03, light.LocalToWorld.m13, light.LocalToWorld.m23, light.Range));
        var layers = settings.UseRenderingLayerMaskTest ? light.Light.RenderingLayerMask : uint.MaxValue;
        foreach (var renderer in Renderer.Active.Items)
        {
            if (!culling.CastsFor(renderer, light, sphere, layers))
            {
                continue;
            }

            for (var part = 0; part < renderer.PartCount; part++)
            {
                var material = renderer.MaterialOf(part);
                if (material.RenderQueue > RenderQueue.LastOpaque)
                {
                    continue;
                }

                var passes = material.Shader.Passes;
                for (var i = 0; i < passes.Count; i++)
                {
                    if (passes[i].Tag == ShadowDrawingSettings.PassTag)
                    {
                        _order.Add(new SortKey(0, 0, material.RenderQueue, 0, 0, _items.Count));
                        _items.Add(new Item(renderer, part, material, passes[i], null));
                    }
                }
            }
        }
    }

    /// <summary>Sorts the keys, after one pass that finds them in order already, as flat scenes of sprites mostly are.</summary>
    private static void SortInPlace(Span<SortKey> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i - 1].CompareTo(keys[i]) > 0)
            {
                keys.Sort();
                return;
            }
        }
    }

    private static float SortDepth(float depth, in RendererListDescription description)
    {
        var sorting = description.Sorting;
        if (sorting == SortingCriteria.None)
        {
            return description.Order switch { DepthOrder.FrontToBack => depth, DepthOrder.BackToFront => -depth, _ => 0 };
        }

        return (sorting & SortingCriteria.BackToFront) != 0 ? -depth
            : (sorting & SortingCriteria.QuantizedFrontToBack) != 0 ? MathF.Floor(depth / DepthStep)
            : 0;
    }

    internal void Draw(Gpu gpu)
    {
        var unchanged = true;
        Replay(gpu, null, ref unchanged);
    }

    /// <summary>
    /// Draws the renderers, or with a recording what they drew into it, each set up as for its own draw; a mesh changed since
    /// it was recorded clears <paramref name="unchanged"/>.
    /// </summary>
    internal void Replay(Gpu gpu, DrawRecording? recorded, ref bool unchanged)
    {
        gpu.StateOverride = _state;
        try
        {
            var order = CollectionsMarshal.AsSpan(_order);
            for (var index = 0; index < order.Length; index++)
            {
                Draw(gpu, _items[order[index].Item], index, recorded, ref unchanged);
            }

            gpu.Quads.Flush();
        }
        finally
        {
            gpu.StateOverride = default;
            Shader.Globals.SetInt(RenderingLayer, 0);
        }
    }

    internal void Clear()
    {
        _items.Clear();
        _order.Clear();
        _camera = null;
    }

    private void AddParts(Renderer renderer, float depth, in RendererListDescription description)
    {
        var culling = _withLights ? description.Culling : null;
        for (var part = 0; part < renderer.PartCount; part++)
        {
            var material = renderer.MaterialOf(part);
            var queue = material.RenderQueue;
            if (queue < description.FirstQueue || queue > description.LastQueue)
            {
                continue;
            }

            var replacement =
                (description.OverrideMaterial?.Shader ?? description.OverrideShader)?.Passes[description.OverridePass];
            var passes = material.Shader.Passes;
            for (var i = 0; i < passes.Count; i++)
            {
                if (!description.PassTags.AsSpan().Contains(passes[i].Tag))
                {
                    continue;
                }

                _order.Add(KeyOf(renderer, queue, depth, material, description.Sorting));
                _items.Add(new Item(renderer, part, description.OverrideMaterial ?? material, replacement ?? passes[i], culling));
                if (replacement is not null)
                {
                    break;
                }
            }
        }
    }

    private SortKey KeyOf(Renderer renderer, int queue, float depth, Material material, SortingCriteria sorting)
    {
        if (sorting == SortingCriteria.None)
        {
            return new SortKey(renderer.SortingLayer, renderer.SortingOrder, queue, depth, 0, _items.Count);
        }

        var layered = (sorting & SortingCriteria.SortingLayer) != 0;
        return new SortKey(
            layered ? renderer.SortingLayer : 0,
            layered ? renderer.SortingOrder : 0,
            (sorting & SortingCriteria.RenderQueue) != 0 ? queue : 0,
            depth,
            (sorting & SortingCriteria.OptimizeStateChanges) != 0 ? RuntimeHelpers.GetHashCode(material) : 0,
            _items.Count);
    }

    private void Draw(Gpu gpu, in Item item, int index, DrawRecording? recorded, ref bool unchanged)
    {
        var renderer = item.Renderer;
        try
        {
            if (renderer.IsDestroyed)
            {
                return;
            }

            // A pass that its material leaves out, such as a glow of no colour, costs neither lights nor values.
            var look = new Look(item.Material, item.Pass, renderer.PropertiesOf(item.Part), null);
            if (Gpu.LeavesOut(look, SetForEachDraw))
            {
                return;
            }

            if (_withMotion)
            {
                Shader.Globals.SetMatrix(ObjectMotion, renderer.PreviousLocalToWorld * renderer.Transform.WorldToLocal);
            }

            if (item.Lights is { } culling)
            {
                SetLights(culling, renderer.Bounds);
            }

            SetRenderingLayer(unchecked((int)renderer.RenderingLayerMask));
            if (recorded is not null)
            {
                recorded.DrawItem(gpu, index, ref unchanged);
                return;
            }

            gpu.Recording?.Item = index;
            if (SettledBands.FirstIn(renderer) is { } run && FollowsWith(gpu, run, index))
            {
                run.Confirm(gpu);
            }

            renderer.Draw(new DrawCall(gpu, look, item.Part, _camera!));
        }
        catch (Exception) when (gpu.DrawsAgainLater)
        {
            // The draw that follows an uncertain stamp tells of the failure.
            gpu.Stamp!.MarkUncertain();
        }
        catch (Exception error)
        {
            gpu.Stamp?.MarkUncertain();
            EngineLog.Exception(error, renderer);
        }
    }

    /// <summary>
    /// Whether the draws that follow the one at <paramref name="index"/> are those of the run's other members, in its order and
    /// each with the look that it had when it went in, so that a picture of the run may stand in for them all. Not where the
    /// list sets lights or motion for each draw, which differ from one member to the next.
    /// </summary>
    private bool FollowsWith(Gpu gpu, SettledBands.Run run, int index)
    {
        if (_withLights || _withMotion)
        {
            return false;
        }

        var order = CollectionsMarshal.AsSpan(_order);
        var count = run.Members.Count;
        if (index + count > order.Length)
        {
            return false;
        }

        for (var member = 1; member < count; member++)
        {
            var item = _items[order[index + member].Item];
            if (item.Renderer.IsDestroyed)
            {
                return false;
            }

            var look = new Look(item.Material, item.Pass, item.Renderer.PropertiesOf(item.Part), null);
            if (Gpu.LeavesOut(look, SetForEachDraw) || !run.Admits(gpu, member, item.Renderer, item.Part, look))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sets the rendering layer for the next draw, unless the global holds it already: it is set before every draw, and
    /// neighbours mostly share one mask. The value found is kept while the globals let go of none.
    /// </summary>
    private void SetRenderingLayer(int mask)
    {
        var globals = Shader.Globals;
        if (_layerGeneration != globals.Generation)
        {
            (_layer, _layerGeneration) = (globals.Find(RenderingLayer), globals.Generation);
        }

        if (_layer is { } held && held.HoldsInteger(mask))
        {
            return;
        }

        globals.SetInt(RenderingLayer, mask);
        _layer = globals.Find(RenderingLayer);
    }

    /// <summary>
    /// Hands shaders the renderer's lights from the index map: two vectors of visible-light indices and their count.
    /// </summary>
    private static void SetLights(CullingResults culling, in Bounds bounds)
    {
        Span<int> lights = stackalloc int[CullingResults.MaximumPerObjectLights];
        var count = culling.GetPerObjectLights(bounds, lights);
        Span<float> values = stackalloc float[CullingResults.MaximumPerObjectLights];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = i < count ? lights[i] : -1;
        }

        Shader.Globals.SetVector(LightIndices0, new Vector4(values[0], values[1], values[2], values[3]));
        Shader.Globals.SetVector(LightIndices1, new Vector4(values[4], values[5], values[6], values[7]));
        Shader.Globals.SetFloat(LightCount, count);
    }

    /// <summary>Lights is the culling whose index map lights the renderer, when the draws ask for per-object lights.</summary>
    private readonly record struct Item(Renderer Renderer, int Part, Material Material, ShaderPass Pass, CullingResults? Lights);

    /// <summary>Ends in the item's number, which keeps ties in the order of enabling and a renderer's parts in theirs.</summary>
    private readonly record struct SortKey(int Layer, int Order, int Queue, float Depth, int State, int Item)
        : IComparable<SortKey>
    {
        public int CompareTo(SortKey other) =>
            Layer != other.Layer ? Layer.CompareTo(other.Layer)
            : Order != other.Order ? Order.CompareTo(other.Order)
            : Queue != other.Queue ? Queue.CompareTo(other.Queue)
            : !Depth.Equals(other.Depth) ? Depth.CompareTo(other.Depth)
            : State != other.State ? State.CompareTo(other.State)
            : Item.CompareTo(other.Item);
    }
}
