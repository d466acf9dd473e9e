namespace Lumwick.Orvu.Kits;

/// <summary>How an effect's particle systems stop.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those that exist live out their time.</summary>
    StopEmitting = 0,

    /// <summary>No new particles, and those that exist go at once.</summary>
    StopEmittingAndClear = 1,
}
