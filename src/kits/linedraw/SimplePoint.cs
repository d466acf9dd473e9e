namespace Lumwick.Orvu.Kits;

/// <summary>
/// A drop of a drawn line: where it starts, where it is, where it lands, its age and the time it takes to land.
/// </summary>
public record struct SimplePoint(
    Vector3 InitPositionWS, Vector3 CurPositionWS, Vector3 TargetPositionWS, float Time, float LifeTime);
