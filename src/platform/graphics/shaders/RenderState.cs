namespace Lumwick.Platform;

/// <summary>What the drawn colour, or the target's, is multiplied by before they are combined.</summary>
public enum BlendFactor
{
    Zero,
    One,
    SrcColor,
    OneMinusSrcColor,
    DstColor,
    OneMinusDstColor,
    SrcAlpha,
    OneMinusSrcAlpha,
    DstAlpha,
    OneMinusDstAlpha,
}

/// <summary>How the two weighted colours of a blend are combined.</summary>
public enum BlendOperation
{
    Add,
    Subtract,
    ReverseSubtract,
    Min,
    Max,
}

/// <summary>When a depth or stencil test passes.</summary>
public enum CompareFunction
{
    Always,
    Never,
    Less,
    LessEqual,
    Equal,
    NotEqual,
    GreaterEqual,
    Greater,
}

/// <summary>What a draw does to a stencil value.</summary>
public enum StencilOperation
{
    Keep,
    Zero,
    Replace,
    Increment,
    Decrement,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>Which faces are left out.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}

/// <summary>The channels of a target that a draw writes.</summary>
[Flags]
public enum ColorChannels
{
    None = 0,
    R = 1,
    G = 2,
    B = 4,
    A = 8,
    Rgb = R | G | B,
    All = Rgb | A,
}

/// <summary>How a drawn colour is combined with the one in the target.</summary>
public readonly record struct BlendState(
    BlendFactor Source, BlendFactor Destination, BlendFactor SourceAlpha, BlendFactor DestinationAlpha, BlendOperation Operation)
{
    public static BlendState Opaque { get; } =
        new(BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero, BlendOperation.Add);
}

/// <summary>How a draw tests and writes depth. The offsets push it away by slope and by a constant.</summary>
public readonly record struct DepthState(bool Write, CompareFunction Test, float SlopeOffset = 0, float Offset = 0);

/// <summary>How a draw tests and writes the stencil buffer.</summary>
public readonly record struct StencilState(
    int Reference,
    CompareFunction Test,
    StencilOperation Pass = StencilOperation.Keep,
    StencilOperation Fail = StencilOperation.Keep,
    StencilOperation DepthFail = StencilOperation.Keep,
    int ReadMask = byte.MaxValue,
    int WriteMask = byte.MaxValue);

/// <summary>Everything about a draw that is fixed outside its program.</summary>
public readonly record struct RenderState(
    BlendState Blend, DepthState Depth, StencilState Stencil, CullMode Cull, ColorChannels ColorMask)
{
    /// <summary>
    /// Whether the draw lands upside down in its target, its rows turned over by the device itself, as it turns those of the
    /// window: its vertices then snap to the device's grid, a pixel centre on an edge goes to the same side of it, and its faces
    /// wind, as they do in the window.
    /// </summary>
    public bool UpsideDown { get; init; }
}

/// <summary>The parts of the render state that a renderer list forces on all of its passes.</summary>
public readonly record struct RenderStateOverride(
    BlendState? Blend = null, DepthState? Depth = null, StencilState? Stencil = null, CullMode? Cull = null)
{
    internal RenderState ApplyTo(in RenderState state) =>
        new(Blend ?? state.Blend, Depth ?? state.Depth, Stencil ?? state.Stencil, Cull ?? state.Cull, state.ColorMask);
}
