/*
 * Pure functions that reshape a progress value t so that a change eases in, eases out, overshoots
 * or bounces. The curves run from 0 at t = 0 to 1 at t = 1, within rounding, and keep no state, so
 * calls need no order. The InOut forms fit an In shape into the first half of t and an Out shape
 * into the second, meeting at 0.5. The other bounce curves are built from BounceOut, and the
 * elastic ones share Wave.
 */
namespace Tarnel.Math;

public static partial class Algorithm
{
    /// <summary>Easing curves of t in 0 .. 1, which is not clamped.</summary>
    public static class Ease
    {
        private const float Back = 1.70158f;
        /// <summary>
        /// Back times 1.525: halving the curve's height would shrink the overshoot, so the in-out
        /// form starts from a larger one and dips to about -0.1.
        /// </summary>
        private const float BackInOutOvershoot = 2.5949094f;
        private const float ElasticPeriod = 0.3f;
        /// <summary>
        /// A quarter period makes Wave(0) = sin(-π / 2) = -1, which lets ElasticIn end on 1 and
        /// ElasticOut start from 0.
        /// </summary>
        private const float ElasticShift = ElasticPeriod / 4;
        /// <summary>
        /// This is 2.75 squared, so the first bounce arc reaches 1 at t = 1 / 2.75, about 0.3636.
        /// </summary>
        private const float BounceScale = 7.5625f;

        public static float Linear(float t) => t;

        public static float QuadraticIn(float t) => t * t;

        public static float QuadraticOut(float t) => 1 - (1 - t) * (1 - t);

        public static float QuadraticInOut(float t) => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);

        public static float CubicIn(float t) => t * t * t;

        public static float CubicOut(float t) => Cube(t - 1) + 1;

        public static float CubicInOut(float t) => t < 0.5f ? 4 * t * t * t : 0.5f * Cube(2 * t - 2) + 1;

        public static float SineIn(float t) => 1 - MathF.Cos(t * MathF.PI / 2);

        public static float SineOut(float t) => MathF.Sin(t * MathF.PI / 2);

        public static float SineInOut(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);

        /// <summary>
        /// The power alone would give 2^-10, about 0.001, at t = 0, hence the exact case.
        /// </summary>
        public static float Exponentialn(float t) => t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1));

        public static float ExponentialOut(float t) => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);

        public static float ExponentialInOut(float t)
        {
            if (t is 0 or 1)
                return t;

            return t < 0.5f ? 0.5f * MathF.Pow(2, 10 * (2 * t - 1)) : 0.5f * (2 - MathF.Pow(2, -10 * (2 * t - 1)));
        }

        /// <summary>
        /// Beyond -1 .. 1 the root's argument is negative and the result is NaN.
        /// </summary>
        public static float CircularIn(float t) => 1 - MathF.Sqrt(1 - t * t);

        public static float CircularOut(float t) => MathF.Sqrt(1 - (t - 1) * (t - 1));

        public static float CircularInOut(float t) =>
            t < 0.5f ? 0.5f * (1 - MathF.Sqrt(1 - 4 * t * t)) : 0.5f * (MathF.Sqrt(-(2 * t - 1) * (2 * t - 3)) + 1);

        /// <summary>
        /// Below 0 until t = Back / (Back + 1), about 0.63: t = 0.5 gives about -0.088.
        /// </summary>
        public static float BackIn(float t) => t * t * ((Back + 1) * t - Back);

        public static float BackOut(float t)
        {
            var s = t - 1;
            return s * s * ((Back + 1) * s + Back) + 1;
        }

        public static float BackInOut(float t)
        {
            var r = 2 * t;
            if (r < 1)
                return 0.5f * r * r * ((BackInOutOvershoot + 1) * r - BackInOutOvershoot);

            var q = r - 2;
            return 0.5f * (q * q * ((BackInOutOvershoot + 1) * q + BackInOutOvershoot) + 2);
        }

        /// <summary>
        /// Neighbouring arcs meet at 1: at t = 0.3636 the second gives 7.5625 * 0.1818² + 0.75 = 1.
        /// </summary>
        public static float BounceOut(float t) => t switch
        {
            < 0.36363637f => BounceScale * t * t,
            < 0.72727275f => BounceScale * Square(t - 0.54545456f) + 0.75f,
            < 0.90909094f => BounceScale * Square(t - 0.8181818f) + 0.9375f,
            _ => BounceScale * Square(t - 0.95454544f) + 0.984375f,
        };

        public static float BounceIn(float t) => 1 - BounceOut(1 - t);

        public static float BounceInOut(float t) => t < 0.5f ? 0.5f * (1 - BounceOut(1 - 2 * t)) : 0.5f * BounceOut(2 * t - 1)
            + 0.5f;

        public static float ElasticIn(float t) =>
            t is 0 or 1 ? t : -MathF.Pow(2, 10 * (t - 1)) * Wave(t - 1);

        public static float ElasticOut(float t) => t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * Wave(t) + 1;

        public static float ElasticInOut(float t)
        {
            if (t is 0 or 1)
                return t;

            var a = 2 * t - 1;
            // At t = 0.5, a is 0 and both branches give 0.5, so the halves join.
            return t < 0.5f ? -0.5f * MathF.Pow(2, 10 * a) * Wave(a) : 0.5f * MathF.Pow(2, -10 * a) * Wave(a) + 1;
        }

        private static float Wave(float phase) => MathF.Sin((phase - ElasticShift) * 2 * MathF.PI / ElasticPeriod);

        private static float Square(float value) => value * value;

        private static float Cube(float value) => value * value * value;
    }
}
