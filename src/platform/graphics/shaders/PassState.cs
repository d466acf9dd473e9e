/*
 * Gathers blend, depth, stencil, cull and colour mask directives into one table of floats indexed
 * by Slot, and turns that table into a RenderState for a draw. TryRead fills the table with
 * constants or property names. The first Resolve calls Plan, which splits it into a template of
 * known values and a list of slots to look up; later calls reuse that plan until TryRead accepts
 * another directive and drops it. With nothing to look up, one finished state serves all draws;
 * otherwise each draw patches its own copy of the template.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Lumwick.Platform;

/// <summary>The render state that a pass declares. Any value may be left to a property, written as [_Name].</summary>
internal sealed class PassState
{
    /// <summary>
    /// Keys are lower case and matched exactly, so callers pass the directive in lower case. The
    /// order of the settings is the order of the arguments, and their number is the most that the
    /// directive takes.
    /// </summary>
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

    /// <summary>
    /// Counts on StencilWriteMask being the last Slot: its value 17 gives 18 slots. A member added
    /// after it would fall outside the arrays.
    /// </summary>
    private const int SlotCount = (int)Slot.StencilWriteMask + 1;

    // By slot; a slot the pass leaves unsaid holds null.
    private readonly (float Constant, PropertyId? Property)?[] _values = new (float, PropertyId?)?[SlotCount];

    // Worked out at the first draw: every slot's constant or default, and the slots that properties set, in slot order. A
    // state without such slots is the same for every draw.
    private float[]? _template;
    private (Slot Slot, PropertyId Property)[] _reads = [];
    /// <summary>
    /// Null before planning and also whenever a slot reads a property, so Resolve checks the
    /// template first.
    /// </summary>
    private RenderState? _fixedState;

    private enum Switch
    {
        Off,
        On,
    }

    /// <summary>
    /// The order matters: slots are filled from low to high, and the default of an alpha factor
    /// reads its colour factor, which must therefore come earlier.
    /// </summary>
    private enum Slot
    {
        Source, Destination, SourceAlpha, DestinationAlpha, Operation,
        DepthWrite, DepthTest, SlopeOffset, Offset, Cull, ColorMask,
        StencilReference, StencilTest, StencilPass, StencilFail, StencilDepthFail, StencilReadMask, StencilWriteMask,
    }

    /// <summary>
    /// Only the declared values are carried over; the copy makes its own plan, and later directives
    /// on either one leave the other unchanged.
    /// </summary>
    public PassState Copy()
    {
        var copy = new PassState();
        _values.CopyTo(copy._values);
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

        (_template, _reads, _fixedState) = (null, [], null);
        // Clears all slots of the directive, so that a shorter repeat leaves nothing behind:
        // "blend" with four values and then with two ends with both alpha factors unsaid.
        Array.ForEach(settings, setting => _values[(int)setting.Slot] = null);
        foreach (var (setting, argument) in settings.Zip(arguments))
        {
            // "[_Cull]" is stored as the property _Cull with an unused constant of 0; other text
            // is parsed now, so a wrong word fails here and not at a draw.
            _values[(int)setting.Slot] =
                argument is ['[', .. var property, ']'] ? (0, property) : (setting.Parse(argument), null);
        }

        return true;
    }

    public RenderState Resolve(DrawValues values)
    {
        if (_template is null)
        {
            Plan();
        }

        if (_fixedState is { } fixedState)
        {
            return fixedState;
        }

        // A copy for this draw, since the template is shared by later ones.
        Span<float> slots = stackalloc float[SlotCount];
        _template.CopyTo(slots);
        foreach (var (slot, property) in _reads)
        {
            // The default applies only when the property is not found; one found without numbers
            // gives 0. An alpha slot falling back here sees this draw's colour factor, because the
            // reads are in slot order.
            slots[(int)slot] = FirstOf(values.Find(property)) ?? DefaultOf(slot, slots);
        }

        // Must come after the reads: if Source is a property, the template holds 0 for it and for
        // an unsaid SourceAlpha, which would otherwise stay 0.
        FollowColourFactors(slots);
        return StateOf(slots);
    }

    [MemberNotNull(nameof(_template))]
    private void Plan()
    {
        var template = new float[SlotCount];
        var reads = new List<(Slot, PropertyId)>();
        for (var slot = 0; slot < SlotCount; slot++)
        {
            switch (_values[slot])
            {
                case null:
                    template[slot] = DefaultOf((Slot)slot, template);
                    break;
                // Leaves 0 in the template, which Resolve overwrites at each draw.
                case { Property: { } property }:
                    reads.Add(((Slot)slot, property));
                    break;
                case { Constant: var constant }:
                    template[slot] = constant;
                    break;
            }
        }

        (_template, _reads) = (template, [.. reads]);
        _fixedState = _reads.Length == 0 ? StateOf(template) : null;
    }

    /// <summary>Unsaid alpha factors are the colour ones, which a property may have set only now.</summary>
    private void FollowColourFactors(Span<float> slots)
    {
        if (_values[(int)Slot.SourceAlpha] is null)
        {
            slots[(int)Slot.SourceAlpha] = slots[(int)Slot.Source];
        }

        if (_values[(int)Slot.DestinationAlpha] is null)
        {
            slots[(int)Slot.DestinationAlpha] = slots[(int)Slot.Destination];
        }
    }

    /// <summary>
    /// The casts cut off fractions, so a property value of 2.9 selects the member numbered 2.
    /// </summary>
    private static RenderState StateOf(ReadOnlySpan<float> slots) => new(
        new BlendState(
            (BlendFactor)slots[(int)Slot.Source],
            (BlendFactor)slots[(int)Slot.Destination],
            (BlendFactor)slots[(int)Slot.SourceAlpha],
            (BlendFactor)slots[(int)Slot.DestinationAlpha],
            (BlendOperation)slots[(int)Slot.Operation]),
        new DepthState(
            slots[(int)Slot.DepthWrite] != 0,
            (CompareFunction)slots[(int)Slot.DepthTest],
            slots[(int)Slot.SlopeOffset],
            slots[(int)Slot.Offset]),
        new StencilState(
            (int)slots[(int)Slot.StencilReference],
            (CompareFunction)slots[(int)Slot.StencilTest],
            (StencilOperation)slots[(int)Slot.StencilPass],
            (StencilOperation)slots[(int)Slot.StencilFail],
            (StencilOperation)slots[(int)Slot.StencilDepthFail],
            (int)slots[(int)Slot.StencilReadMask],
            (int)slots[(int)Slot.StencilWriteMask]),
        (CullMode)slots[(int)Slot.Cull],
        (ColorChannels)slots[(int)Slot.ColorMask]);

    /// <summary>What a slot holds where the pass leaves it unsaid, or names a property that is not set.</summary>
    private static float DefaultOf(Slot slot, ReadOnlySpan<float> earlier) => slot switch
    {
        Slot.Source => (int)BlendFactor.One,
        Slot.Destination => (int)BlendFactor.Zero,
        Slot.SourceAlpha => earlier[(int)Slot.Source],
        Slot.DestinationAlpha => earlier[(int)Slot.Destination],
        Slot.DepthWrite => (int)Switch.On,
        Slot.DepthTest => (int)CompareFunction.LessEqual,
        Slot.StencilReadMask or Slot.StencilWriteMask => byte.MaxValue,
        Slot.Cull => (int)CullMode.Back,
        Slot.ColorMask => (int)ColorChannels.All,
        _ => 0,
    };

    /// <summary>A property's first number, zero where it holds none.</summary>
    private static float? FirstOf(PropertyValue? value) => value is null ? null : value.Floats is [var first, ..] ? first : 0;

    /// <summary>One argument of a directive: a number, or a member of an enumeration.</summary>
    private readonly record struct Setting(Slot Slot, Type? Choices = null)
    {
        public float Parse(string text)
        {
            if (Choices is null)
            {
                // The invariant culture reads "0.5" alike on machines that write a decimal comma.
                return float.Parse(text, CultureInfo.InvariantCulture);
            }

            // Case is ignored, and a member's number is accepted as well as its name. The cast
            // unboxes the value, so the enumerations in Directives need int as their underlying
            // type.
            return Enum.TryParse(Choices, text, ignoreCase: true, out var choice)
                ? (int)choice
                : throw new FormatException($"'{text}' is none of {string.Join(", ", Enum.GetNames(Choices))}");
        }
    }
}
