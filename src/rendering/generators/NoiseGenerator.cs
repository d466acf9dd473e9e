namespace Tarnel.Rendering;

/// <summary>
/// Fills a 2D or 3D texture with fractal noise on the GPU: value, gradient, Voronoi or simplex. The texture needs random
/// write access; its channels receive the noise in 0..1 and its alpha 1.
/// </summary>
public sealed class NoiseGenerator
{
    public enum NoiseType
    {
        Value = 0,
        Gradient = 1,
        Voronoi = 2,
        Simplex = 3,
    }

    /// <summary>The 2D kernels of the compute shader; the kernel after each is its 3D form.</summary>
    public enum Kernels
    {
        Value = 0,
        Gradient = 2,
        Voronoi = 4,
        Simplex = 6,
    }

    private readonly ComputeShader m_Core;
    private int m_Width = 8;
    private int m_Height = 8;
    private int m_Depth = 1;
    private int m_Fractionals = 1;
    private float m_Hurst = 0.5f;
    private float m_Dither;
    private float m_Smoothness = 0.01f;

    /// <exception cref="ArgumentNullException">No compute shader is given.</exception>
    public NoiseGenerator(ComputeShader core)
    {
        ArgumentNullException.ThrowIfNull(core);
        m_Core = core;
    }

    /// <summary>The noise's cells along x across the texture; below 2 is 1.</summary>
    public int Width { get => m_Width; set => m_Width = AtLeastOne(value); }

    /// <summary>The noise's cells along y across the texture; below 2 is 1.</summary>
    public int Heigth { get => m_Height; set => m_Height = AtLeastOne(value); }

    /// <summary>The noise's cells along z; 1 writes a plane with the 2D kernels, more a volume with the 3D ones.</summary>
    public int Depth { get => m_Depth; set => m_Depth = AtLeastOne(value); }

    /// <summary>Octaves, 1 to 8, each with twice the cells of the one before.</summary>
    public int Fractionals { get => m_Fractionals; set => m_Fractionals = System.Math.Clamp(value, 1, 8); }

    /// <summary>Roughness, 0 to 1: each octave weighs 2^-Hurst times as much as the one before.</summary>
    public float Hurst { get => m_Hurst; set => m_Hurst = System.Math.Clamp(value, 0, 1); }

    /// <summary>How much white noise, 0 to 1 of the range, is added to break up banding.</summary>
    public float Dither { get => m_Dither; set => m_Dither = System.Math.Clamp(value, 0, 1); }

    /// <summary>Within what distance, in cells, Voronoi noise rounds off the borders between cells; 0 to 1.</summary>
    public float Smoothness { get => m_Smoothness; set => m_Smoothness = System.Math.Clamp(value, 0, 1); }

    /// <summary>Generates into the target at once, through a command list from the pool.</summary>
    public void Generate(RenderTargetId target, RenderTextureDescriptor descriptor, NoiseType type)
    {
        using var commands = CommandList.Rent("Noise Generator");
        Generate(commands, target, descriptor, type);
        Graphics.Execute(commands);
    }

    /// <summary>Records the generation; the descriptor gives the target's size.</summary>
    public void Generate(CommandList commands, RenderTargetId target, RenderTextureDescriptor descriptor, NoiseType type)
    {
        ArgumentNullException.ThrowIfNull(commands);
        var (width, height, depth) = (descriptor.Width, descriptor.Height, descriptor.VolumeDepth);
        commands.SetComputeVectorParam(m_Core, Constants.TexelSizeId, new Vector4(1f / width, 1f / height, 1f / depth, 0));
        commands.SetComputeVectorParam(m_Core, Constants.ParamsId, new Vector4(m_Width, m_Height, m_Depth, 0));
        commands.SetComputeVectorParam(
            m_Core, Constants.Params1Id, new Vector4(m_Dither, MathF.Max(m_Smoothness, 1e-6f), m_Hurst, m_Fractionals));
        var kernel = KernelOf(type);
        if (m_Depth == 1)
        {
            commands.SetComputeTextureParam(m_Core, kernel, Constants.OutputId, target);
            commands.DispatchCompute(m_Core, kernel, (width - 1) / 8 + 1, (height - 1) / 8 + 1, 1);
        }
        else
        {
            commands.SetComputeTextureParam(m_Core, kernel + 1, Constants.Output3DId, target);
            commands.DispatchCompute(m_Core, kernel + 1, (width * height * depth - 1) / 64 + 1, 1, 1);
        }
    }

    /// <summary>The 2D kernel of a kind; an unknown kind is value noise.</summary>
    public static int KernelOf(NoiseType type) => type is NoiseType.Gradient or NoiseType.Voronoi or NoiseType.Simplex
        ? 2 * (int)type : 0;

    private static int AtLeastOne(int value) => value < 2 ? 1 : value;

    public static class Constants
    {
        public static readonly int OutputId = PropertyId.Of("_Output");
        public static readonly int Output3DId = PropertyId.Of("_Output3D");
        public static readonly int TexelSizeId = PropertyId.Of("_Output_TexelSize");
        public static readonly int ParamsId = PropertyId.Of("_NoiseGenParams");
        public static readonly int Params1Id = PropertyId.Of("_NoiseGenParams1");
    }
}
