namespace Lumwick.Orvu.SimWorld;

/// <summary>How far an entity has come. It only moves forward.</summary>
public enum EntityLifeTimeState : byte
{
    Created = 0,
    DoneAssemble = 1,
    DoneInitialize = 2,
    Destroyed = 255,
}

/// <summary>Whether an entity takes its parent's time zone.</summary>
public enum EntityTimeZoneMode
{
    Inherit,
    Independent,
}

/// <summary>Whether an entity takes its parent's logic region.</summary>
public enum EntityLogicRegionMode
{
    Inherit,
    Independent,
}

/// <summary>How an entity chooses its stage. <see cref="CurrentOnly"/> ignores its preset stage name.</summary>
public enum StageLinkingMode : byte
{
    Auto,
    CurrentOnly,
    Custom,
}

/// <summary>What of an entity's local transform is reset when it is placed.</summary>
[Flags]
public enum ResetTransformPolicy
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    AllButPosition = 14,
    All = 15,
    Dont = 32768,
}
