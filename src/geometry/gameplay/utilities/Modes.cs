namespace Lumwick.GamePlay;

/// <summary>The tick in which a component runs: every frame, every fixed step or every late frame.</summary>
public enum UpdateMode
{
    Update,
    Fixed,
    Late,
}

/// <summary>Where a computation runs; kept with settings, read by none of the kit's components.</summary>
public enum RunMode
{
    MainThread,
    ASync,
    Sync,
}

/// <summary>Whether a component computes live, from precomputed data, or mixes the two.</summary>
public enum RunningMode
{
    None,
    RealTime,
    Precomputation,
    Mixed,
}

/// <summary>The detail of an editor preview.</summary>
public enum QuailtyMode
{
    Low,
    Medium,
    High,
}

/// <summary>What a mover does at the end of its track: start over, or turn back.</summary>
public enum LoopMode
{
    Restart,
    Back,
}
