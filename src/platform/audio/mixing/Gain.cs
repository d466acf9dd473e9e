namespace Lumwick.Platform;

/// <summary>How the inputs of the mix change their gain.</summary>
internal static class Gain
{
    // A gain that jumps is heard as a click; this takes it from silence to full in about five milliseconds.
    private const float StepPerFrame = 1f / 256;

    /// <summary>The gain one sample frame on, moved toward the target.</summary>
    public static float Toward(float gain, float target) => gain + Math.Clamp(target - gain, -StepPerFrame, StepPerFrame);
}
