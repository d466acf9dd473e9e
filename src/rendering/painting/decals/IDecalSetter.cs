namespace Tarnel.Rendering;

/// <summary>
/// The second half of a decal: writes every covered projector pixel of the result into the paint texture at the mesh
/// coordinate that the UV map holds for it.
/// </summary>
public interface IDecalSetter : IDisposable
{
    /// <summary>Updates baseTexture, which is read and written, from the result and the UV map.</summary>
    void Apply(RenderTexture baseTexture, RenderTexture resultTexture, RenderTexture uvTexture, Decscriptor decscriptor);

    /// <summary>How a decal changes the paint's alpha.</summary>
    struct Decscriptor
    {
        public OP AlphaOP;

        public Decscriptor(OP alphaOP) => AlphaOP = alphaOP;

        /// <summary>Painting adds the decal's strength to the alpha, wiping takes it away.</summary>
        public enum OP
        {
            ADD = 0,
            MINUS = 1,
        }
    }
}

/// <summary>The per-texel rule that both setters follow, on 0 to 255 values.</summary>
internal static class DecalRule
{
    /// <summary>The paint pixel that a texel of the result gives, from the paint's earlier value there.</summary>
    public static Color32 Blend(Color32 previous, Color32 result, IDecalSetter.Decscriptor.OP op)
    {
        var f = result.a / 255f;
        var alpha = op switch
        {
            IDecalSetter.Decscriptor.OP.ADD => System.Math.Min(previous.a + result.a, 255),
            IDecalSetter.Decscriptor.OP.MINUS => System.Math.Max(previous.a - result.a, 0),
            _ => previous.a,
        };
        return new Color32(Mix(previous.r, result.r, f), Mix(previous.g, result.g, f), Mix(previous.b, result.b, f), (byte)alpha);

        static byte Mix(byte previous, byte result, float f) => (byte)(int)(f * (result - previous) + previous);
    }

    /// <summary>Writes the paint pixel that a texel of the result at a mesh coordinate lands on, from the snapshot.</summary>
    public static void Apply(
        NativeArray<Color32> paint, NativeArray<Color32> snapshot, Color32 result, float u, float v, int width, int height,
        IDecalSetter.Decscriptor.OP op)
    {
        var p = PixelOf(u, v, width, height);
        paint[p] = Blend(snapshot[p], result, op);
    }

    /// <summary>The paint pixel a mesh coordinate lands on, a quarter texel in, kept inside the texture.</summary>
    public static int PixelOf(float u, float v, int width, int height) =>
        System.Math.Clamp((int)(v * height + 0.25f), 0, height - 1) * width
            + System.Math.Clamp((int)(u * width + 0.25f), 0, width - 1);
}
