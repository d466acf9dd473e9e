namespace Tarnel.Rendering;

/// <summary>
/// Per-channel multipliers in LMS cone space that shift the white point along the daylight locus (temperature) and across it
/// (tint), both from -100 to 100; (1, 1, 1) at 0, 0.
/// </summary>
internal static class WhiteBalance
{
    // The white point of D65 in LMS, which neutral settings keep.
    private static readonly Vector3 D65 = XyToLMS(0.31271f, 0.32902f);

    public static Vector3 ToLMSCoefficients(float temperature, float tint)
    {
        var t1 = temperature / 65f;
        var t2 = tint / 65f;

        // The chromaticity of the shifted illuminant: x moves along the daylight locus, y off it.
        var x = 0.31271f - t1 * (t1 < 0 ? 0.1f : 0.05f);
        var y = 2.87f * x - 3f * x * x - 0.27509507f + t2 * 0.05f;
        var white = XyToLMS(x, y);
        return new Vector3(D65.x / white.x, D65.y / white.y, D65.z / white.z);
    }

    /// <summary>The cone response of a colour of chromaticity x, y and luminance 1.</summary>
    private static Vector3 XyToLMS(float x, float y)
    {
        var (bigX, bigY, bigZ) = (x / y, 1f, (1 - x - y) / y);
        return new Vector3(
            0.7328f * bigX + 0.4296f * bigY - 0.1624f * bigZ,
            -0.7036f * bigX + 1.6975f * bigY + 0.0061f * bigZ,
            0.0030f * bigX + 0.0136f * bigY + 0.9834f * bigZ);
    }
}
