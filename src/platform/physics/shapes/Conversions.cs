/*
 * Converts between scene and solver types by reinterpreting their bits. Both sides must keep the
 * same components in the same order, as BitCast checks nothing but the size.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Lumwick.Platform;

internal static class Conversions
{
    public static JVector ToSolver(this Vector3 value) => Unsafe.BitCast<Vector3, JVector>(value);

    public static JQuaternion ToSolver(this Quaternion value) => Unsafe.BitCast<Quaternion, JQuaternion>(value);

    public static Vector3 ToScene(this JVector value) => Unsafe.BitCast<JVector, Vector3>(value);

    public static Quaternion ToScene(this JQuaternion value) => Unsafe.BitCast<JQuaternion, Quaternion>(value);

    public static Vector3 Abs(this Vector3 value) => Vector3.Max(value, -value);
}
