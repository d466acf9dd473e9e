namespace SaveFS;

/// <summary>Whether the paths of a listing start below the listed directory or below the root.</summary>
public enum OutPathKind : byte
{
    Relative = 0,
    Absolute = 1,
}
