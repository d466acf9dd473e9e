/*
 * Transforms complex samples between the time and frequency domains, and tapers real samples with
 * window functions. The transform reorders its input by bit reversal, then runs one parallel job
 * per stage, swapping two buffers between stages. A window has a formula for a single index, a job
 * that multiplies samples by it, and entry points for native and managed arrays. Managed arrays
 * pass through temporary native copies that are disposed before the call returns. Scheduled jobs
 * are completed inside the call, so results are ready on return.
 */
namespace Tarnel.Math;

public static partial class Algorithm
{
    /// <summary>The radix-2 Fourier transform and window functions, as jobs that every call waits for.</summary>
    public static class Signals
    {
        private const float TwoPi = 6.2831855f;

        /// <summary>
        /// Transforms a power-of-two number of complex samples (real, imaginary) into <paramref name="output"/>, which is a
        /// different array of the same length. Neither direction scales by 1 / n.
        /// </summary>
        public static void FFT(NativeArray<Vector2> input, NativeArray<Vector2> output, bool inverse)
        {
            var count = input.Length;
            if (count < 2 || !count.IsTwoPower())
                throw new InvalidOperationException("Input signals count is not valid.");

            if (output.Length != count)
                throw new ArgumentOutOfRangeException(nameof(output), "Output signals count must equal to input signals count.");

            // The bit-reversed copy into the output would overwrite samples that it has yet to read.
            if (output == input)
                throw new ArgumentException("The transform cannot write over its own input.", nameof(output));

            // Uninitialized memory will do, because the first stage writes every element before a
            // later one reads it.
            using var scratch = Core.NewArray<Vector2>(count, Allocator.Job, NativeArrayOptions.UninitializedMemory);
            var bits = count.TwoPower();
            // Bit reversal puts the samples in the order the butterflies need. With 8 samples,
            // index 1 (001) goes to 4 (100) and index 3 (011) to 6 (110); each slot is written
            // once.
            for (var i = 0; i < count; i++)
                output.RefValue((int)BitReverse((uint)i, bits)) = input.RefValue(i);

            var (current, next) = (output, scratch);
            for (var stage = 0; stage < bits; stage++)
            {
                // Columns double while the pairs in each halve, so a stage has count / 2
                // butterflies. For 8 samples the columns are 1, 2 and 4, with steps of 2, 4 and 8.
                var columns = 1 << stage;
                // The job writes next and reads current. It must complete before the swap, since
                // the following stage reads what it wrote.
                new FFTJob(next, current, 2 * columns, inverse ? 1 : -1)
                    .Schedule(columns, Core.ComputeInnerloopBatchCount(columns)).Complete();
                (current, next) = (next, current);
            }

            // An odd number of stages leaves the result in scratch: 8 samples take 3 stages and
            // need this copy, 4 samples take 2 and do not.
            if (current == scratch)
                scratch.Copy(output);
        }

        /// <inheritdoc cref="FFT(NativeArray{Vector2}, NativeArray{Vector2}, bool)"/>
        public static void FFT(Vector2[] input, Vector2[] output, bool inverse)
        {
            // Working on native copies means that input and output may be the same managed array
            // here. If the inner call throws, output is left untouched and both copies are still
            // disposed.
            using var source = new NativeArray<Vector2>(input, Allocator.Job);
            using var result = Core.NewArray<Vector2>(output.Length, Allocator.Job, NativeArrayOptions.UninitializedMemory);
            FFT(source, result, inverse);
            result.AsSpan().CopyTo(output);
        }

        /// <summary>
        /// The ends stay above 0, at 1 / count: a count of 4 gives 0.25, 0.75, 0.75, 0.25. The 2f
        /// keeps the division in floating point.
        /// </summary>
        public static float Triangle(int index, int count) => 1 - MathF.Abs((2f * index - count + 1) / count);

        /// <summary>
        /// The ends fall to 0.54 - 0.46 = 0.08 rather than to 0.
        /// </summary>
        public static float Hamming(int index, int count) => 0.54f - 0.46f * Cosine(1, index, count);

        /// <summary>
        /// The ends reach 0: a count of 5 gives 0, 0.5, 1, 0.5, 0.
        /// </summary>
        public static float Hanning(int index, int count) => 0.5f * (1 - Cosine(1, index, count));

        /// <summary>
        /// The terms cancel at the ends (0.42 - 0.5 + 0.08 = 0) and add up to 1 in the middle, so a
        /// changed coefficient must be balanced by the others.
        /// </summary>
        public static float Blackman(int index, int count) =>
            0.42f - 0.5f * Cosine(1, index, count) + 0.08f * Cosine(2, index, count);

        /// <summary>
        /// The four coefficients add up to 1 at the middle and leave 0.00006 at the ends.
        /// </summary>
        public static float BlackmanHarris(int index, int count) => 0.35875f - 0.48829f * Cosine(1, index, count)
            + 0.14128f * Cosine(2, index, count) - 0.01168f * Cosine(3, index, count);

        /// <summary>Multiplies every sample in place by its window value.</summary>
        public static void Triangle(NativeArray<float> signals) => Apply(new TriangleJob(signals), signals.Length);

        public static void Hamming(NativeArray<float> signals) => Apply(new HammingJob(signals), signals.Length);

        public static void Hanning(NativeArray<float> signals) => Apply(new HanningJob(signals), signals.Length);

        public static void Blackman(NativeArray<float> signals) => Apply(new BlackmanJob(signals), signals.Length);

        public static void BlackmanHarris(NativeArray<float> signals) => Apply(new BlackmanHarrisJob(signals), signals.Length);

        public static void Triangle(float[] signals) => OnNativeCopy(signals, static copy => Triangle(copy));

        public static void Hamming(float[] signals) => OnNativeCopy(signals, static copy => Hamming(copy));

        public static void Hanning(float[] signals) => OnNativeCopy(signals, static copy => Hanning(copy));

        public static void Blackman(float[] signals) => OnNativeCopy(signals, static copy => Blackman(copy));

        public static void BlackmanHarris(float[] signals) => OnNativeCopy(signals, static copy => BlackmanHarris(copy));

        /// <summary>
        /// Dividing by count - 1 puts the last index on a whole number of turns, so the window is
        /// symmetric and both ends get the same value.
        /// </summary>
        private static float Cosine(int harmonic, int index, int count) => MathF.Cos(harmonic * TwoPi * index / (count - 1));

        private static void Apply<T>(T job, int length)
            where T : struct, IJobParallelFor
        {
            // An empty array schedules nothing. Otherwise the wait lets callers read or dispose
            // the array as soon as this returns.
            if (length > 0)
                job.Schedule(length, Core.ComputeInnerloopBatchCount(length)).Complete();
        }

        /// <summary>
        /// The window must finish its work before it returns, because the copy is read back at once
        /// and then disposed.
        /// </summary>
        private static void OnNativeCopy(float[] signals, Action<NativeArray<float>> window)
        {
            using var copy = new NativeArray<float>(signals, Allocator.Job);
            window(copy);
            copy.AsSpan().CopyTo(signals);
        }

        /// <summary>One butterfly column of a stage: the pairs j, j + Step / 2 for j = index, index + Step, ...</summary>
        internal record struct FFTJob(NativeArray<Vector2> Signals, NativeArray<Vector2> PreviousSignals, int Step, float Inverse)
            : IJobParallelFor
        {
            public readonly void Execute(int index)
            {
                // The angle depends on the column alone, so one sine and cosine serve all its
                // pairs.
                var angle = Inverse * -2 * index * MathF.PI / Step;
                var (sine, cosine) = MathF.SinCos(angle);
                var half = Step / 2;
                // With 8 samples and a Step of 4, column 1 handles the pairs (1, 3) and (5, 7). No
                // two columns share an element, so they can run in parallel.
                for (var j = index; j + half < Signals.Length; j += Step)
                {
                    var even = PreviousSignals.RefValue(j);
                    var odd = PreviousSignals.RefValue(j + half);
                    // This is the complex product of the odd sample and (cosine, sine); the pair's
                    // outputs are its sum with and difference from the even sample.
                    var twiddled = new Vector2(cosine * odd.x - sine * odd.y, cosine * odd.y + sine * odd.x);
                    Signals.RefValue(j) = even + twiddled;
                    Signals.RefValue(j + half) = even - twiddled;
                }
            }
        }

        internal record struct TriangleJob(NativeArray<float> Signals) : IJobParallelFor
        {
            /// <summary>
            /// The two-argument call picks the single-index formula, not the array overload of the
            /// same name. Each index changes only its own sample, so batches do not interfere.
            /// </summary>
            public readonly void Execute(int index) => Signals.RefValue(index) *= Triangle(index, Signals.Length);
        }

        internal record struct HammingJob(NativeArray<float> Signals) : IJobParallelFor
        {
            public readonly void Execute(int index) => Signals.RefValue(index) *= Hamming(index, Signals.Length);
        }

        internal record struct HanningJob(NativeArray<float> Signals) : IJobParallelFor
        {
            public readonly void Execute(int index) => Signals.RefValue(index) *= Hanning(index, Signals.Length);
        }

        internal record struct BlackmanJob(NativeArray<float> Signals) : IJobParallelFor
        {
            public readonly void Execute(int index) => Signals.RefValue(index) *= Blackman(index, Signals.Length);
        }

        internal record struct BlackmanHarrisJob(NativeArray<float> Signals) : IJobParallelFor
        {
            public readonly void Execute(int index) => Signals.RefValue(index) *= BlackmanHarris(index, Signals.Length);
        }
    }
}
