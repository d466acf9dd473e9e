using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The sorted draws that a <see cref="RendererListDescription"/> asks for.</summary>
public sealed class RendererList
{
    /// <summary>The depth step of <see cref="SortingCriteria.QuantizedFrontToBack"/>, in units.</summary>
    public const float DepthStep = 1f / 16;

    private static readonly PropertyId ObjectMotion = "engine_ObjectMotion";

    private readonly List<Item> _items = [];
    private readonly List<SortKey> _order = [];
    private RenderStateOverride _state;
    private Camera? _camera;
    private bool _withMotion;

    internal RendererList()
    {
    }

    public bool IsEmpty => _items.Count == 0;

    internal void Fill(in RendererListDescription description)
    {
        var culling = description.Culling;
        (_state, _camera) = (description.State, culling.Camera);
        _withMotion = (description.PerObjectData & PerObjectData.MotionVectors) != 0;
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

        CollectionsMarshal.AsSpan(_order).Sort();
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
        gpu.StateOverride = _state;
        try
        {
            foreach (var key in CollectionsMarshal.AsSpan(_order))
            {
                Draw(gpu, _items[key.Item]);
            }

            gpu.Quads.Flush();
        }
        finally
        {
            gpu.StateOverride = default;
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
                _items.Add(new Item(renderer, part, description.OverrideMaterial ?? material, replacement ?? passes[i]));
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

    private void Draw(Gpu gpu, in Item item)
    {
        var renderer = item.Renderer;
        try
        {
            if (!renderer.IsDestroyed)
            {
                if (_withMotion)
                {
                    Shader.Globals.SetMatrix(ObjectMotion, renderer.PreviousLocalToWorld * renderer.Transform.WorldToLocal);
                }

                var look = new Look(item.Material, item.Pass, renderer.PropertiesOf(item.Part), null);
                renderer.Draw(new DrawCall(gpu, look, item.Part, _camera!));
            }
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, renderer);
        }
    }

    private readonly record struct Item(Renderer Renderer, int Part, Material Material, ShaderPass Pass);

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
