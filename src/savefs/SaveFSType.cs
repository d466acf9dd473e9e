namespace SaveFS;

/// <summary>A kind of directory entry. A file and a directory may share a name.</summary>
public enum SaveFSType : byte
{
    File = 1,
    Directory = 2,
    Any = File | Directory,
}
