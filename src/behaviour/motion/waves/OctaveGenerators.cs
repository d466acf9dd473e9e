/*
 * Layers a wave by evaluating a tuned copy of it once per octave and adding up the results.
 * Evaluate owns the loop, and the subclass's Tune sets the copy up just before each octave is
 * evaluated. One copy serves all octaves, so Tune must overwrite every setting it varies; the base
 * wave itself is only read. One subclass computes its factors from the octave number, the other
 * looks them up in arrays that it draws once or takes from saved data.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Sums one wave several times, at other amplitudes and frequencies.</summary>
public abstract class OctaveGeneratorBase : IWaveGenerator
{
    public int octaves = 1;
    public float overAllAmplitude = 1;
    public float overAllFrequency = 1;
    public ICommonWaveGenerator? baseWave;

    private ICommonWaveGenerator? _tempWave;
    private int _lastOctaves;

    public float Evaluate(float t)
    {
        if (baseWave is null)
            return 0;

        if (_tempWave is null || _lastOctaves != octaves)
            (_tempWave, _lastOctaves) = (baseWave.Clone(), octaves);

        float sum = 0;
        for (var octave = 0; octave < octaves; octave++)
        {
            Tune(_tempWave, baseWave, octave);
            // Scaling the time instead of the copy's frequency speeds up all octaves alike and
            // leaves the wave's offset unscaled.
            sum += _tempWave.Evaluate(overAllFrequency * t);
        }

        return sum * overAllAmplitude;
    }

    /// <summary>Sets the working copy of the base wave up for one octave.</summary>
    protected abstract void Tune(ICommonWaveGenerator copy, ICommonWaveGenerator original, int octave);
}

/// <summary>Octaves that double in frequency and fade by a fixed factor.</summary>
public sealed class OctaveWaveGenerator : OctaveGeneratorBase
{
    public float persistence = 0.5f;

    /// <summary>
    /// The new generator has its own base wave and makes its own working copy on its first
    /// evaluation.
    /// </summary>
    public OctaveWaveGenerator Clone() => new()
    {
        octaves = octaves,
        persistence = persistence,
        overAllAmplitude = overAllAmplitude,
        overAllFrequency = overAllFrequency,
        baseWave = baseWave?.Clone(),
    };

    protected override void Tune(ICommonWaveGenerator copy, ICommonWaveGenerator original, int octave)
    {
        copy.Offset = original.Offset;
        // With a persistence of 0.5, octave 2 gets 0.25 of the original amplitude and, since
        // ScaleB multiplies by a power of two, 4 times its frequency.
        copy.Amplitude = original.Amplitude * MathF.Pow(persistence, octave);
        copy.Frequency = MathF.ScaleB(original.Frequency, octave);
    }
}

/// <summary>Octaves that start at amplitude and frequency 1 and change by factors drawn once.</summary>
public sealed class RandomOctaveWaveGenerator : OctaveGeneratorBase
{
    private const int DefaultOctaves = 3;

    public float amplitudeMultiplierMin = 1;
    public float amplitudeMultiplierMax = 1;
    public float frequencyMultiplierMin = 1;
    public float frequencyMultiplierMax = 1;

    [Authored]
    private float[] _savedAmpMultipliers = [];

    [Authored]
    private float[] _savedFreqMultipliers = [];

    private float[] _ampMultipliers = [];
    private float[] _freqMultipliers = [];

    public RandomOctaveWaveGenerator() => octaves = DefaultOctaves;

    /// <summary>Makes what was drawn part of the authored data, so that copies give the same wave.</summary>
    public void SaveRandomResult() => (_savedAmpMultipliers, _savedFreqMultipliers) = (_ampMultipliers, _freqMultipliers);

    /// <summary>Makes the next evaluation draw anew.</summary>
    public void RefreshMultipliers() => _ampMultipliers = _freqMultipliers = _savedAmpMultipliers = _savedFreqMultipliers = [];

    protected override void Tune(ICommonWaveGenerator copy, ICommonWaveGenerator original, int octave)
    {
        // True on first use, after a refresh and when octaves has grown. A smaller count keeps
        // using the front of the longer arrays.
        if (_ampMultipliers.Length < octaves)
            (_ampMultipliers, _freqMultipliers) = SavedOrDrawnMultipliers();

        copy.Amplitude = _ampMultipliers[octave];
        copy.Frequency = _freqMultipliers[octave];
    }

    private (float[] Amplitudes, float[] Frequencies) SavedOrDrawnMultipliers()
    {
        // Tune compares only the amplitudes' length with octaves before it indexes both arrays, so
        // the frequencies must be at least as long.
        if (_savedAmpMultipliers.Length >= octaves && _savedFreqMultipliers.Length >= _savedAmpMultipliers.Length)
            return (_savedAmpMultipliers, _savedFreqMultipliers);

        var (amplitudes, frequencies) = (new float[octaves], new float[octaves]);
        // Tune runs only inside the octave loop, so octaves is at least 1 and index 0 exists.
        amplitudes[0] = frequencies[0] = 1;
        for (var i = 1; i < octaves; i++)
        {
            // Each factor builds on the one before: with both limits at 0.5 the amplitudes are 1,
            // 0.5, 0.25.
            amplitudes[i] = amplitudes[i - 1] * SharedRandom.Range(amplitudeMultiplierMin, amplitudeMultiplierMax);
            frequencies[i] = frequencies[i - 1] * SharedRandom.Range(frequencyMultiplierMin, frequencyMultiplierMax);
        }

        return (amplitudes, frequencies);
    }
}
