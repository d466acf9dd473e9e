namespace CobaltMarten;

/// <summary>Turns a time in seconds into a number. It keeps no time of its own.</summary>
public interface IWaveGenerator
{
    float Evaluate(float t);
}

/// <summary>A wave that can be scaled and shifted, and so can serve as the base of octaves.</summary>
public interface ICommonWaveGenerator : IWaveGenerator
{
    float Amplitude { get; set; }

    float Frequency { get; set; }

    float Offset { get; set; }

    ICommonWaveGenerator Clone();
}
