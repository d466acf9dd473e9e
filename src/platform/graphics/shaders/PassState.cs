using System.Globalization;

namespace Lumwick.Platform;

/// <summary>The render state that a pass declares. Any value may be left to a property, written as [_Name].</summary>
internal sealed class PassState
{
    private static readonly Dictionary<string, Setting[]> Directives = new()
    {
        ["blend"] =
        [
            new(Slot.Source, typeof(BlendFactor)), new(Slot.Destination, typeof(BlendFactor)),
            new(Slot.SourceAlpha, typeof(BlendFactor)), new(Slot.DestinationAlpha, typeof(BlendFactor)),
        ],
        ["blendop"] = [new(Slot.Operation, typeof(BlendOperation))],
        ["zwrite"] = [new(Slot.DepthWrite, typeof(Switch))],
        ["ztest"] = [new(Slot.DepthTest, typeof(CompareFunction))],
        ["offset"] = [new(Slot.SlopeOffset), new(Slot.Offset)],
        ["cull"] = [new(Slot.Cull, typeof(CullMode))],
        ["colormask"] = [new(Slot.ColorMask, typeof(ColorChannels))],
        ["stencil"] =
        [
            new(Slot.StencilReference), new(Slot.StencilTest, typeof(CompareFunction)),
            new(Slot.StencilPass, typeof(StencilOperation)), new(Slot.StencilFail, typeof(StencilOperation)),
            new(Slot.StencilDepthFail, typeof(StencilOperation)),
        ],
        ["stencilmask"] = [new(Slot.StencilReadMask), new(Slot.StencilWriteMask)],
    };

    private readonly Dictionary<Slot, (float Constant, PropertyId? Property)> _values = [];
    private RenderState? _fixedState;

    private enum Switch
    {
        Off,
        On,
    }

    private enum Slot
    {
        Source, Destination, SourceAlpha, DestinationAlpha, Operation,
        DepthWrite, DepthTest, SlopeOffset, Offset, Cull, ColorMask,
        StencilReference, StencilTest, StencilPass, StencilFail, StencilDepthFail, StencilReadMask, StencilWriteMask,
    }

    public PassState Copy()
    {
        var copy = new PassState();
        foreach (var (slot, value) in _values)
        {
            copy._values[slot] = value;
        }

        return copy;
    }

    /// <summary>False when the directive is not about render state.</summary>
    /// <exception cref="FormatException">Its arguments are wrong.</exception>
    public bool TryRead(string directive, string[] arguments)
    {
        if (!Directives.TryGetValue(directive, out var settings))
        {
            return false;
        }

        if (arguments.Length == 0 || arguments.Length > settings.Length)
        {
            throw new FormatException($"#{directive} takes from 1 to {settings.Length} values");
        }

        Array.ForEach(settings, setting => _values.Remove(setting.Slot));
        foreach (var (setting, argument) in settings.Zip(arguments))
        {
            _values[setting.Slot] = argument is ['[', .. var property, ']'] ? (0, property) : (setting.Parse(argument), null);
        }

        return true;
    }

    public RenderState Resolve(DrawValues values)
    {
        if (_fixedState is { } fixedState)
        {
            return fixedState;
        }

        var isFixed = true;
        var source = (BlendFactor)Get(Slot.Source, (int)BlendFactor.One);
        var destination = (BlendFactor)Get(Slot.Destination, (int)BlendFactor.Zero);
        var state = new RenderState(
            new BlendState(
                source,
                destination,
                (BlendFactor)Get(Slot.SourceAlpha, (int)source),
                (BlendFactor)Get(Slot.DestinationAlpha, (int)destination),
                (BlendOperation)Get(Slot.Operation)),
            new DepthState(
                Get(Slot.DepthWrite, (int)Switch.On) != 0,
                (CompareFunction)Get(Slot.DepthTest, (int)CompareFunction.LessEqual),
                Get(Slot.SlopeOffset),
                Get(Slot.Offset)),
            new StencilState(
                (int)Get(Slot.StencilReference),
                (CompareFunction)Get(Slot.StencilTest),
                (StencilOperation)Get(Slot.StencilPass),
                (StencilOperation)Get(Slot.StencilFail),
                (StencilOperation)Get(Slot.StencilDepthFail),
                (int)Get(Slot.StencilReadMask, byte.MaxValue),
                (int)Get(Slot.StencilWriteMask, byte.MaxValue)),
            (CullMode)Get(Slot.Cull, (int)CullMode.Back),
            (ColorChannels)Get(Slot.ColorMask, (int)ColorChannels.All));
        _fixedState = isFixed ? state : null;
        return state;

        float Get(Slot slot, float fallback = 0)
        {
            if (!_values.TryGetValue(slot, out var value))
            {
                return fallback;
            }

            isFixed &= value.Property is null;
            return value.Property is { } property ? values.Find(property)?.Vector.x ?? fallback : value.Constant;
        }
    }

    /// <summary>One argument of a directive: a number, or a member of an enumeration.</summary>
    private readonly record struct Setting(Slot Slot, Type? Choices = null)
    {
        public float Parse(string text)
        {
            if (Choices is null)
            {
                return float.Parse(text, CultureInfo.InvariantCulture);
            }

            return Enum.TryParse(Choices, text, ignoreCase: true, out var choice)
                ? (int)choice
                : throw new FormatException($"'{text}' is none of {string.Join(", ", Enum.GetNames(Choices))}");
        }
    }
}
