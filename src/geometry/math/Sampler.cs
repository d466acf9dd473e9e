/*
 * Reads a grid between its stored values by blending the four cells around a point, holding the
 * border values outside.
 */
namespace Tarnel.Math;

public static class Sampler
{
    /// <summary>The bilinear sample at (u, v) of a row-major grid of width × height values.</summary>
    public static Vector2 SampleLinear(NativeArray<Vector2> data, int width, int height, float u, float v)
    {
        // Scaled by the width, not width − 1: with four columns, u = 0.5 hits column 2 exactly,
        // and from 0.75 on column 3 is held.
        var x = width * u;
        var y = height * v;
        var i = Scalar.Clamp(Scalar.FloorToInt(x), 0, width - 1);
        var j = Scalar.Clamp(Scalar.FloorToInt(y), 0, height - 1);
        var i1 = global::System.Math.Min(i + 1, width - 1);
        var j1 = global::System.Math.Min(j + 1, height - 1);
        var fx = Scalar.Clamp01(x - i);
        var fy = Scalar.Clamp01(y - j);
        var low = Vector2.LerpUnclamped(data[i + width * j], data[i1 + width * j], fx);
        var high = Vector2.LerpUnclamped(data[i + width * j1], data[i1 + width * j1], fx);
        return Vector2.LerpUnclamped(low, high, fy);
    }
}
