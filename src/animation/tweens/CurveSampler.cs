using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// Evaluates a tween's curves, working out the straight line from (0, 0) to (1, 1), which most tweens keep, without the
/// curve. The curves are looked at as they stand in each frame, as an author may set their keys and wraps at any time.
/// </summary>
internal static class CurveSampler
{
    private const uint LineBits = 0x3F80_0000;

    // The checks read two keys as 32 bytes: a key of any other size takes the curve instead. The compiler folds this away.
    private static bool KeysAreFourFloats => Unsafe.SizeOf<Keyframe>() == 4 * sizeof(float);

    /// <summary>
    /// Whether all three are the line, which gives the progress clamped to 0..1: the two keys of each are compared by their
    /// bits, all at once, with the slopes that leave the line as it is (the start's in-slope and the end's out-slope) left
    /// out. A key of -0 or another spelling of the line takes the curve, which gives the line too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AreLines(KeyframeCurve x, KeyframeCurve y, KeyframeCurve z)
    {
        var xKeys = x.ReadKeys();
        var yKeys = y.ReadKeys();
        var zKeys = z.ReadKeys();
        if (!KeysAreFourFloats || (xKeys.Length ^ 2 | yKeys.Length ^ 2 | zKeys.Length ^ 2) != 0)
            return false;

        // Clamping wraps are 0.
        var wraps = (uint)x.preWrap | (uint)x.postWrap | (uint)y.preWrap | (uint)y.postWrap | (uint)z.preWrap
            | (uint)z.postWrap;
        if (Vector256.IsHardwareAccelerated)
        {
            // A curve's two keys in one load, told apart from the line all three together, and the slopes left out once: fewer
            // steps than a key at a time, in the frame of every tween that keeps the line.
            var line = Vector256.Create(0u, 0, 0, LineBits, LineBits, LineBits, LineBits, 0);
            var off = (KeyBits(xKeys) ^ line) | (KeyBits(yKeys) ^ line) | (KeyBits(zKeys) ^ line);
            return (off & Vector256.Create(~0u, ~0u, 0, ~0u, ~0u, ~0u, ~0u, 0)) == Vector256<uint>.Zero && wraps == 0;
        }

        return (OffTheLine(xKeys) | OffTheLine(yKeys) | OffTheLine(zKeys)) == Vector128<uint>.Zero && wraps == 0;
    }

    public static float Sample(KeyframeCurve curve, float progress) => Sample(curve, progress, Scalar.Clamp01(progress));

    /// <summary>As <see cref="Sample(KeyframeCurve, float)"/>, where the caller has clamped the progress for the line.</summary>
    /// <remarks>
    /// Where keys that an author has made not numbers give none, the line stands in, so that no value written is NaN and a
    /// pass still ends on its end value.
    /// </remarks>
    public static float Sample(KeyframeCurve curve, float progress, float clamped) =>
        KeysAreFourFloats && curve.Length == 2 && curve is { preWrap: CurveWrap.Clamp, postWrap: CurveWrap.Clamp }
            && OffTheLine(curve.ReadKeys()) == Vector128<uint>.Zero
            ? clamped
            : curve.Evaluate(progress) is var value && !float.IsNaN(value) ? value : clamped;

    /// <summary>The bits of the first two keys, which the caller has checked are there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> KeyBits(ReadOnlySpan<Keyframe> keys) =>
        Vector256.LoadUnsafe(ref Unsafe.As<Keyframe, uint>(ref MemoryMarshal.GetReference(keys)));

    /// <summary>The bits in which two keys, (time, value, in-slope, out-slope) each, differ from those of the line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> OffTheLine(ReadOnlySpan<Keyframe> keys)
    {
        ref var bits = ref Unsafe.As<Keyframe, uint>(ref MemoryMarshal.GetReference(keys));
        var start = Vector128.LoadUnsafe(ref bits) ^ Vector128.Create(0u, 0, 0, LineBits);
        var end = Vector128.LoadUnsafe(ref bits, 4) ^ Vector128.Create(LineBits, LineBits, LineBits, 0);
        return (start & Vector128.Create(~0u, ~0u, 0, ~0u)) | (end & Vector128.Create(~0u, ~0u, ~0u, 0));
    }
}
