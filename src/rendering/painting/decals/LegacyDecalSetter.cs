namespace Tarnel.Rendering;

/// <summary>
/// The decal setter for devices without compute shaders: reads the three textures back, applies the rule to every UV texel in
/// parallel batches, and copies the paint back.
/// </summary>
public sealed class LegacyDecalSetter : IDecalSetter
{
    private Texture2D? m_BaseTexture;
    private Texture2D? m_ResultTexture;
    private Texture2D? m_UVTexture;

    /// <summary>The inner batch size for length texels: the rule of the geometry core.</summary>
    public static int ComputeInnerloopBatchCount(int length) => Core.ComputeInnerloopBatchCount(length);

    public void Apply(RenderTexture baseTexture, RenderTexture resultTexture, RenderTexture uvTexture,
        IDecalSetter.Decscriptor decscriptor)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        ArgumentNullException.ThrowIfNull(resultTexture);
        ArgumentNullException.ThrowIfNull(uvTexture);
        ReadInto(baseTexture, ref m_BaseTexture);
        ReadInto(resultTexture, ref m_ResultTexture);
        ReadInto(uvTexture, ref m_UVTexture);

        var count = uvTexture.Width * uvTexture.Height;
        var batch = ComputeInnerloopBatchCount(count);
        var pixels = m_BaseTexture!.EditPixels<Color32>();
        using var baseData = new NativeArray<Color32>(pixels, Allocator.Job);
        using var previousBaseData = new NativeArray<Color32>(pixels, Allocator.Job);
        using var resultData = new NativeArray<Color32>(m_ResultTexture!.EditPixels<Color32>(), Allocator.Job);
        using var uvData = HalfTexels(m_UVTexture!.EditPixels<float>());
        var (width, height) = (m_BaseTexture.Width, m_BaseTexture.Height);
        if (uvTexture.Format == TextureFormat.RgHalf)
        {
            new ApplyRGHalfJob
            {
                baseData = baseData, previousBaseData = previousBaseData, resultData = resultData, uvData = uvData,
                baseWidth = width,
                baseHeight = height, decscriptor = decscriptor,
            }
                .Schedule(count, batch).Complete();
        }
        else
        {
            new ApplyRGBAHalfJob
            {
                baseData = baseData, previousBaseData = previousBaseData, resultData = resultData, uvData = uvData,
                baseWidth = width,
                baseHeight = height, decscriptor = decscriptor,
            }
                .Schedule(count, batch).Complete();
        }

        baseData.AsSpan().CopyTo(pixels);
        Lumwick.Platform.Graphics.Blit(m_BaseTexture, baseTexture);
    }

    public void Dispose()
    {
        Core.Destroy(m_BaseTexture);
        Core.Destroy(m_ResultTexture);
        Core.Destroy(m_UVTexture);
        (m_BaseTexture, m_ResultTexture, m_UVTexture) = (null, null, null);
    }

    private static void ReadInto(RenderTexture source, ref Texture2D? copy)
    {
        var format = ReadableFormat(source.Format);
        if (copy.IsAlive() && (copy.Width != source.Width || copy.Height != source.Height || copy.Format != format))
        {
            copy.DestroyNow();
            copy = null;
        }

        var read = Lumwick.Platform.Graphics.ReadPixels(source, null, format);
        copy ??= new Texture2D(source.Width, source.Height, format);
        read.EditPixels<byte>().CopyTo(copy.EditPixels<byte>());
        read.DestroyNow();
    }

    /// <summary>Half-float maps are read back as full floats, which hold every half value exactly.</summary>
    private static TextureFormat ReadableFormat(TextureFormat format) => format switch
    {
        TextureFormat.RgHalf => TextureFormat.RgFloat,
        TextureFormat.RgbaHalf => TextureFormat.RgbaFloat,
        _ => format,
    };

    /// <summary>The UV texels as the map holds them: read back as full floats, each of which is a half value exactly.</summary>
    private static NativeArray<Half> HalfTexels(ReadOnlySpan<float> texels)
    {
        var halves = new NativeArray<Half>(texels.Length, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var span = halves.AsSpan();
        for (var i = 0; i < texels.Length; i++)
        {
            span[i] = (Half)texels[i];
        }

        return halves;
    }

    /// <summary>The rule for a texel of a two-channel UV map, which skips the texel where u or v is 0.</summary>
    internal struct ApplyRGHalfJob : IJobParallelFor
    {
        public NativeArray<Color32> baseData;
        public NativeArray<Color32> previousBaseData;
        public NativeArray<Color32> resultData;
        public NativeArray<Half> uvData;
        public int baseWidth;
        public int baseHeight;
        public IDecalSetter.Decscriptor decscriptor;

        public readonly void Execute(int index)
        {
            var (u, v) = ((float)uvData[2 * index], (float)uvData[2 * index + 1]);
            if (u != 0 && v != 0)
            {
                DecalRule.Apply(baseData, previousBaseData, resultData[index], u, v, baseWidth, baseHeight, decscriptor.AlphaOP);
            }
        }
    }

    /// <summary>The rule for a texel of a four-channel UV map, which skips the texel only where both u and v are 0.</summary>
    internal struct ApplyRGBAHalfJob : IJobParallelFor
    {
        public NativeArray<Color32> baseData;
        public NativeArray<Color32> previousBaseData;
        public NativeArray<Color32> resultData;
        public NativeArray<Half> uvData;
        public int baseWidth;
        public int baseHeight;
        public IDecalSetter.Decscriptor decscriptor;

        public readonly void Execute(int index)
        {
            var (u, v) = ((float)uvData[4 * index], (float)uvData[4 * index + 1]);
            if (u != 0 || v != 0)
            {
                DecalRule.Apply(baseData, previousBaseData, resultData[index], u, v, baseWidth, baseHeight, decscriptor.AlphaOP);
            }
        }
    }
}
