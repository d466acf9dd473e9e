using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>Comparisons of pictures read back, shared by the tests and the benchmarks that check their two sides agree.</summary>
public static class Pictures
{
    /// <summary>The largest difference of a colour channel between two pictures of one size, in 255ths.</summary>
    public static int Difference(Texture2D a, Texture2D b)
    {
        var (left, right) = (a.GetPixels(), b.GetPixels());
        var worst = 0;
        for (var i = 0; i < left.Length; i++)
        {
            worst = System.Math.Max(worst, System.Math.Max(
                System.Math.Max(System.Math.Abs(left[i].r - right[i].r), System.Math.Abs(left[i].g - right[i].g)), System.Math.Abs(left[i].b - right[i].b)));
        }

        return worst;
    }
}
