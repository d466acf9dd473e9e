/*
 * Measures how much of a texture a material marks, leaving most of the adding to the graphics
 * device. The shorter GetCount overloads only fill in arguments and lead to the last one, which
 * draws the marks, halves them step by step between two named temporaries, and reads the end
 * result back. Sum then splits those pixels among parallel ComputeCountJob groups. The answer is a
 * sum of red bytes at the reduced size, so it cannot be compared directly with the pixel count of
 * the source.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Counts the pixels of a texture that a counting material marks, on the graphics device: the material draws a half-size,
/// power-of-two copy with a mark per texel in red, its reduction pass halves that up to three times, and the red bytes of the
/// small result are summed. The call waits for the device.
/// </summary>
public static class TextureHelper
{
    private const int MaskPass = 0;
    private const int PlainPass = 1;
    private const int ReducePass = 2;
    /// <summary>
    /// The first draw counts as a level, so 4 allows three halvings.
    /// </summary>
    private const int MaximumLevels = 4;
    private const int MinimumGroups = 4;

    /// <summary>Counts against a mask with a white colour filter, one threshold and no inversion.</summary>
    public static int GetCount(Material material, Texture sourceTexture, Color backgroundColor, Texture? maskTexture,
        int maskChannel, float threshold) =>
        GetCount(material, sourceTexture, backgroundColor, new Color(1, 1, 1, 1), maskTexture, maskChannel, 0f,
            new Vector2(threshold, threshold));

    /// <summary>
    /// The flag travels as the invalid mask value, 1 for true and 0 for false, and the one
    /// threshold fills both components of the pair.
    /// </summary>
    public static int GetCount(
        Material material, Texture sourceTexture, Color backgroundColor, Color colorFilter, Texture? maskTexture, int maskChannel,
            bool inverseMask, float threshold) =>
        GetCount(material, sourceTexture, backgroundColor, colorFilter, maskTexture, maskChannel, inverseMask ? 1f : 0f,
            new Vector2(threshold, threshold));

    public static int GetCount(
        Material material, Texture sourceTexture, Color backgroundColor, Color colorFilter, Texture? maskTexture, int maskChannel,
            bool inverseMask, Vector2 thresholds) =>
        GetCount(material, sourceTexture, backgroundColor, colorFilter, maskTexture, maskChannel, inverseMask ? 1f : 0f,
            thresholds);

    public static int GetCount(
        Material material, Texture sourceTexture, Color backgroundColor, Color colorFilter, Texture? maskTexture, int maskChannel,
            float invalidMaskValue, float threshold) =>
        GetCount(material, sourceTexture, backgroundColor, colorFilter, maskTexture, maskChannel, invalidMaskValue,
            new Vector2(threshold, threshold));

    /// <summary>The sum of the marks of the reduced copy; at most 255 times its pixel count.</summary>
    /// <exception cref="InvalidOperationException">The source is one pixel wide or high.</exception>
    /// <exception cref="ArgumentOutOfRangeException">With a mask, the channel is not 0 to 3.</exception>
    public static int GetCount(
        Material material, Texture sourceTexture, Color backgroundColor, Color colorFilter, Texture? maskTexture, int maskChannel,
            float invalidMaskValue, Vector2 thresholds)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(sourceTexture);
        var (width, height) = (sourceTexture.Width, sourceTexture.Height);
        // Halving a side of 1 would give 0, which no render target can have. The message says that
        // width and height must be greater than 1.
        if (width == 1 || height == 1)
        {
            throw new InvalidOperationException("宽高必须大于1");
        }

        if (maskTexture is not null)
        {
            // The cast turns a negative channel into a huge number, so one comparison rejects both
            // -1 and 4. Without a mask the channel is never read.
            ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)maskChannel, 3u, nameof(maskChannel));
        }

        // Rounded up to powers of two so that each halving below is exact: a 300 by 200 source
        // gives 150 by 100 and then 256 by 128.
        var (w, h) = (GENearestTwoPower(width / 2), GENearestTwoPower(height / 2));
        var descriptor = new RenderTextureDescriptor(w, h, TextureFormat.Rgba8);
        // The shorter side limits the halvings, so that it never falls below 1. For 256 by 128 the
        // cap of 4 wins; a 4 by 64 copy gets 3 levels, which means two halvings, and ends at 1 by
        // 16.
        var levels = System.Math.Min(System.Math.Min(TwoPower(w) + 1, TwoPower(h) + 1), MaximumLevels);
        using var commands = CommandList.Rent(nameof(TextureHelper));
        commands.GetTemporary(Constants.CPTemp0, descriptor, FilterMode.Point);
        commands.SetRenderTarget(Constants.CPTemp0);
        commands.SetViewport(new Rect(0, 0, w, h));
        commands.ClearTarget(ClearFlags.Color, Color.Clear);
        var background = Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear ? backgroundColor.Linear : backgroundColor;
        commands.SetGlobalColor(Constants.CPSourceBackgroundColor, background);
        commands.SetGlobalColor(Constants.CPColorFilter, colorFilter);
        // The first two components are half the source's size over the rounded size: 150 / 256 =
        // 0.586 for a width of 300. The second threshold does not fit here and travels in
        // CPParams1.
        commands.SetGlobalVector(Constants.CPParams, new Vector4(width * 0.5f / w, height * 0.5f / h, thresholds.x,
            invalidMaskValue));
        commands.SetGlobalVector(Constants.CPParams1, new Vector4(thresholds.y, 0, 0, 0));
        if (maskTexture is not null)
        {
            var mixer = Vector4.Zero;
            // Leaves 1 at the chosen channel and 0 elsewhere; channel 2 gives (0, 0, 1, 0).
            mixer[maskChannel] = 1;
            commands.SetGlobalTexture(Constants.CPMaskTexture, maskTexture);
            commands.SetGlobalVector(Constants.CPMaskChannelMixer, mixer);
            commands.Blit(sourceTexture, Constants.CPTemp0, material, MaskPass);
        }
        else
        {
            commands.Blit(sourceTexture, Constants.CPTemp0, material, PlainPass);
        }

        var current = Constants.CPTemp0;
        for (var level = 1; level < levels; level++)
        {
            descriptor = descriptor with { Width = descriptor.Width / 2, Height = descriptor.Height / 2 };
            // Two names take turns as source and target. The one just read is released after its
            // blit, because the next round asks for the same name again at a smaller size.
            var next = current == Constants.CPTemp0 ? Constants.CPTemp1 : Constants.CPTemp0;
            commands.GetTemporary(next, descriptor, FilterMode.Point);
            commands.Blit(current, next, material, ReducePass);
            commands.ReleaseTemporary(current);
            current = next;
        }

        // The named temporaries belong to the command list, so the last one is copied into a
        // texture object that ReadPixels can take. The descriptor has by now the size of that last
        // level, which keeps both sides of the copy equal.
        var result = RenderTexture.GetTemporary(descriptor, FilterMode.Point);
        commands.CopyTexture(current, result);
        commands.ReleaseTemporary(current);
        Lumwick.Platform.Graphics.Execute(commands);
        var readable = Lumwick.Platform.Graphics.ReadPixels(result);
        RenderTexture.ReleaseTemporary(result);
        // The array outlives the texture destroyed next, and a span could not be handed to the
        // parallel job.
        var pixels = readable.EditPixels<Color32>().ToArray();
        readable.DestroyNow();
        return Sum(pixels);
    }

    /// <summary>The red bytes of the pixels, summed in parallel groups.</summary>
    internal static int Sum(Color32[] pixels)
    {
        var count = pixels.Length;
        var groups = System.Math.Max(MinimumGroups, ApplicationInfo.ProcessorCount);
        // At least 1, so that few pixels are still shared out: 3 pixels in 8 groups fill groups 0
        // to 2 and leave the others empty. With 10 pixels in 4 groups the size is 2, and the last
        // group takes pixels 6 to 9.
        var size = System.Math.Max(1, count / groups);
        var counts = new int[groups];
        // The delegate holds a copy of the struct, but the arrays are shared by reference, so the
        // sums arrive in counts. Each group writes one slot of its own, so no lock is needed.
        Parallel.For(0, groups, new ComputeCountJob(pixels, counts, size, groups, count).Execute);
        var total = 0;
        foreach (var part in counts)
        {
            total += part;
        }

        return total;
    }

    /// <summary>
    /// Also true for 0, which GENearestTwoPower therefore returns unchanged.
    /// </summary>
    private static bool IsTwoPower(int v) => (v & (v - 1)) == 0;

    /// <summary>
    /// Rounds up, never down: 129 becomes 256 although 128 is closer.
    /// </summary>
    private static int GENearestTwoPower(int v) => IsTwoPower(v) ? v
        : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)v);

    /// <summary>
    /// The position of the highest set bit, which is the exact exponent of a power of two. Zero is
    /// handled apart because Log2 answers 0 for it, the same as for 1.
    /// </summary>
    private static int TwoPower(int v) => v <= 0 ? -1 : System.Numerics.BitOperations.Log2((uint)v);

    /// <summary>The counting shader's property ids.</summary>
    public static class Constants
    {
        public static readonly PropertyId CPTemp0 = "_CPTemp0";
        public static readonly PropertyId CPTemp1 = "_CPTemp1";
        public static readonly PropertyId CPSourceBackgroundColor = "_CPSourceBackgroundColor";
        public static readonly PropertyId CPColorFilter = "_CPColorFilter";
        public static readonly PropertyId CPMaskTexture = "_CPMaskTexture";
        public static readonly PropertyId CPMaskChannelMixer = "_CPMaskChannelMixer";
        public static readonly PropertyId CPParams = "_CPParams";
        public static readonly PropertyId CPParams1 = "_CPParams1";
    }

    /// <summary>Sums the red bytes of one group of pixels: the last group takes what is left over.</summary>
    internal readonly struct ComputeCountJob(Color32[] colors, int[] counts, int colorsGroupCount, int groupCount,
        int colorsCount)
    {
        public Color32[] ColorsPointer { get; } = colors;

        public int[] CountsPointer { get; } = counts;

        /// <summary>
        /// The number of pixels in a group, not the number of groups.
        /// </summary>
        public int ColorsGroupCount { get; } = colorsGroupCount;

        public int GroupCount { get; } = groupCount;

        public int ColorsCount { get; } = colorsCount;

        public void Execute(int group)
        {
            // Groups that start past the last pixel are clamped to an empty range and store 0.
            var start = System.Math.Min(group * ColorsGroupCount, ColorsCount);
            var end = group == GroupCount - 1 ? ColorsCount : System.Math.Min((group + 1) * ColorsGroupCount, ColorsCount);
            // Kept local and stored once at the end, so that the threads do not keep writing to
            // neighbouring slots of the shared array.
            var sum = 0;
            for (var i = start; i < end; i++)
            {
                sum += ColorsPointer[i].r;
            }

            CountsPointer[group] = sum;
        }
    }
}
