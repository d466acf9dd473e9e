namespace Lumwick.Platform;

/// <summary>A component beside a <see cref="ParticleSystem"/> that knows what its particles can run into.</summary>
public interface IParticleObstacles
{
    /// <summary>Whether a particle ends on its way between two points in world space.</summary>
    bool Stops(Vector3 from, Vector3 to);

    /// <summary>The system has finished its frame: from here on it is safe to change or destroy it.</summary>
    void AfterMove();
}
