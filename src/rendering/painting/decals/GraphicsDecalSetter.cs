/*
 * Merges a rendered decal into a paint texture by recording one compute dispatch per call and
 * executing it at once. Each call copies the paint into a temporary snapshot, binds snapshot,
 * paint, result and UV map, then dispatches over the UV map's size, not the paint's. No state but
 * the shader passes between calls.
 */
namespace Tarnel.Rendering;

/// <summary>The decal setter on the graphics device: kernel 0 of its compute shader applies the rule to every UV texel.</summary>
public sealed class GraphicsDecalSetter(ComputeShader core) : IDecalSetter
{
    private const int ApplyKernel = 0;
    private const int Group = 8;

    private readonly ComputeShader m_Core = core ?? throw new ArgumentNullException(nameof(core));

    public void Apply(RenderTexture baseTexture, RenderTexture resultTexture, RenderTexture uvTexture,
        IDecalSetter.Decscriptor decscriptor)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        ArgumentNullException.ThrowIfNull(uvTexture);
        // Holds the paint's earlier values, so texels that land on the same pixel can blend from
        // the old value, not from each other's output.
        var snapshot = RenderTexture.GetTemporary(baseTexture.Descriptor, FilterMode.Point);
        using var commands = CommandList.Rent(nameof(GraphicsDecalSetter));
        commands.CopyTexture(baseTexture, snapshot);
        commands.SetComputeTextureParam(m_Core, ApplyKernel, Constants.PreviousBaseTexture, snapshot);
        commands.SetComputeTextureParam(m_Core, ApplyKernel, Constants.BaseTexture, baseTexture);
        commands.SetComputeTextureParam(m_Core, ApplyKernel, Constants.ResultTexture, resultTexture);
        commands.SetComputeTextureParam(m_Core, ApplyKernel, Constants.UVTexture, uvTexture);
        commands.SetComputeVectorParam(m_Core, Constants.BaseTextureTexelSize, TexelSize(baseTexture));
        commands.SetComputeVectorParam(m_Core, Constants.UVTextureTexelSize, TexelSize(uvTexture));
        // Only x carries data: 0 for ADD, 1 for MINUS.
        commands.SetComputeVectorParam(m_Core, Constants.Descriptor, new Vector4((float)decscriptor.AlphaOP, 0, 0, 0));
        // Rounds up so that a partial group at the edge still runs: width 1024 gives 128 groups,
        // 1025 gives 129.
        commands.DispatchCompute(m_Core, ApplyKernel, (uvTexture.Width - 1) / Group + 1, (uvTexture.Height - 1) / Group + 1, 1);
        Lumwick.Platform.Graphics.Execute(commands);
        // Released only after Execute, since the recorded commands refer to it.
        RenderTexture.ReleaseTemporary(snapshot);
    }

    /// <summary>
    /// Nothing is held between calls, and the shader comes from the caller.
    /// </summary>
    public void Dispose()
    {
    }

    /// <summary>
    /// A 512 by 256 texture gives (1/512, 1/256, 512, 256).
    /// </summary>
    private static Vector4 TexelSize(Texture texture) => new(1f / texture.Width, 1f / texture.Height, texture.Width,
        texture.Height);

    private static class Constants
    {
        public static readonly PropertyId PreviousBaseTexture = "_PreviousBaseTexture";
        public static readonly PropertyId BaseTexture = "_BaseTexture";
        public static readonly PropertyId ResultTexture = "_ResultTexture";
        public static readonly PropertyId UVTexture = "_UVTexture";
        public static readonly PropertyId BaseTextureTexelSize = "_BaseTexture_TexelSize";
        public static readonly PropertyId UVTextureTexelSize = "_UVTexture_TexelSize";
        public static readonly PropertyId Descriptor = "_Descriptor";
    }
}
