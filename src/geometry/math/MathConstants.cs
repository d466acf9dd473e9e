/*
 * Holds single-precision trigonometric values as compile-time constants, usable in other constants
 * and free of any call at run time.
 */
namespace Tarnel.Math;

public static class MathConstants
{
    /// <summary>Cosines, sines and tangents of the multiples of 15 degrees up to 90.</summary>
    public static class Trigonometric
    {
        public const float Cos0 = 1;
        public const float Cos15 = 0.9659258f;
        public const float Cos30 = 0.8660254f;
        public const float Cos45 = 0.70710677f;
        public const float Cos60 = 0.5f;
        public const float Cos75 = 0.25881904f;
        /// <summary>
        /// Exactly zero, whereas MathF.Cos of the rounded π/2 gives a tiny negative number.
        /// </summary>
        public const float Cos90 = 0;
        public const float Sin0 = 0;
        public const float Sin15 = 0.25881904f;
        public const float Sin30 = 0.5f;
        public const float Sin45 = 0.70710677f;
        public const float Sin60 = 0.8660254f;
        public const float Sin75 = 0.9659258f;
        public const float Sin90 = 1;
        public const float Tan0 = 0;
        public const float Tan15 = 0.2679492f;
        public const float Tan30 = 0.57735026f;
        public const float Tan45 = 1;
        public const float Tan60 = 1.7320508f;
        public const float Tan75 = 3.7320507f;
        /// <summary>
        /// The tangent has no finite value here; infinity is its limit from below, and multiplying
        /// it by zero yields NaN.
        /// </summary>
        public const float Tan90 = float.PositiveInfinity;
    }
}
