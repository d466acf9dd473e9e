namespace Tarnel.Rendering;

/// <summary>
/// The decal setter for devices without compute shaders: reads the three textures back, applies the rule to every UV texel in
/// parallel batches, and copies the paint back.
/// </summary>
public sealed class LegacyDecalSetter : IDecalSetter
{
    #pragma warning disable IDE1006 // The painter's callers bind these names as they stand.
    private Texture2D? m_BaseTexture;
    private Texture2D? m_ResultTexture;
    private Texture2D? m_UVTexture;
    #pragma warning restore IDE1006

    /// <summary>The inner batch size for length texels: the rule of the geometry core.</summary>
    public static int ComputeInnerloopBatchCount(int length) => Core.ComputeInnerloopBatchCount(length);

    public void Apply(RenderTexture baseTexture, RenderTexture resultTexture, RenderTexture uvTexture, IDecalSetter.Decscriptor decscriptor)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        ArgumentNullException.ThrowIfNull(resultTexture);
        ArgumentNullException.ThrowIfNull(uvTexture);
        ReadInto(baseTexture, ref m_BaseTexture);
        ReadInto(resultTexture, ref m_ResultTexture);
        ReadInto(uvTexture, ref m_UVTexture);

        var baseData = m_BaseTexture!.EditPixels<Color32>();
        var previous = baseData.ToArray();
        var count = uvTexture.Width * uvTexture.Height;
        var batch = ComputeInnerloopBatchCount(count);
        var twoChannels = uvTexture.Format == TextureFormat.RgHalf;
        var job = new ApplyJob(m_BaseTexture, previous, m_ResultTexture!, m_UVTexture!, decscriptor, twoChannels);
        Parallel.For(0, (count + batch - 1) / batch, index => job.Execute(index * batch, System.Math.Min((index + 1) * batch, count)));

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

    /// <summary>
    /// The rule over a range of UV texels. A two-channel UV map skips a texel where u or v is 0, a four-channel one only where
    /// both are, which is also what the device's kernel does.
    /// </summary>
    private sealed class ApplyJob(Texture2D baseTexture, Color32[] previousBaseData, Texture2D result, Texture2D uv, IDecalSetter.Decscriptor decscriptor, bool twoChannels)
    {
        private readonly int _baseWidth = baseTexture.Width;
        private readonly int _baseHeight = baseTexture.Height;

        public void Execute(int start, int end)
        {
            var baseData = baseTexture.EditPixels<Color32>();
            var resultData = result.EditPixels<Color32>();
            var uvData = uv.EditPixels<float>();
            var stride = twoChannels ? 2 : 4;
            for (var k = start; k < end; k++)
            {
                var (u, v) = (uvData[k * stride], uvData[k * stride + 1]);
                if (twoChannels ? u == 0 || v == 0 : u == 0 && v == 0)
                {
                    continue;
                }

                var p = DecalRule.PixelOf(u, v, _baseWidth, _baseHeight);
                baseData[p] = DecalRule.Blend(previousBaseData[p], resultData[k], decscriptor.AlphaOP);
            }
        }
    }
}
