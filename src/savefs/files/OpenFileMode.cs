namespace SaveFS;

/// <summary>
/// How a file is opened. Every mode but <see cref="Open"/> creates it, and the directories above it, when missing.
/// </summary>
public enum OpenFileMode
{
    Open = 0,
    OpenOrCreate = 1,
    Truncate = 2,
    Append = 3,
}
