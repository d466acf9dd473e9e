namespace JQV;

public static partial class FiDi
{
    /// <summary>The area in which a relative path is taken.</summary>
    public enum PathType
    {
        /// <summary>The path is used as it is.</summary>
        None,

        /// <summary>The read-only assets inside the app package.</summary>
        StreamingAssets,

        PersistantPath,
        TempPath,
    }

    /// <summary>The digests that can be taken of a file.</summary>
    public enum FileHashType
    {
        MD5,
        SHA1,
    }

    /// <summary>What stands at a path. As a bool it is true when anything does.</summary>
    public readonly record struct ExistsResult(bool IsFile, bool IsDirectory)
    {
        public static implicit operator bool(ExistsResult result) => result.IsFile || result.IsDirectory;

        public override string ToString() => $"Overall: {(bool)this}, IsFile: {IsFile}, IsDirectory: {IsDirectory}";
    }

    /// <summary>
    /// The file system behind the facade; it gets resolved paths. One that contains "!/assets/" lies in the app package,
    /// where files can be read and copied out, and everything else is refused.
    /// </summary>
    public interface IFileDirectoryProvider
    {
        /// <summary>Resolves a path. It must not be empty, nor absolute unless the type is None.</summary>
        string GetPathByPathMode(string path, PathType pathType);

        bool IsStreamingAssetPath(string path);

        /// <summary>The part of a packaged path after "!/assets/"; any other path as it is.</summary>
        string NormalizePath(string path, out bool isStreamingAssets);

        ExistsResult Exists(string path);

        /// <summary>Deletes a file or a whole directory, if it is there. A failure on disk is logged, not raised.</summary>
        void Delete(string path);

        Task DeleteAsync(string path);

        /// <summary>An existing directory as the target receives the source under its own name. A failure is logged.</summary>
        void Copy(string from, string to);

        /// <summary>A failure fails the task.</summary>
        Task CopyAsync(string from, string to);

        /// <summary>An existing directory as the target receives the source under its own name. A failure is raised.</summary>
        void Move(string from, string to);

        Task MoveAsync(string from, string to);

        /// <summary>Creates an empty file and its directories, unless the file exists.</summary>
        void CreateFile(string path);

        void CreateDirectory(string path);

        /// <summary>Opens a packaged file for reading, and any other for reading and writing.</summary>
        Stream SmartOpen(string path, bool createIfNotExists);

        Task<Stream> SmartOpenAsync(string path, bool createIfNotExists);

        /// <summary>Creates the missing directories of a path on disk first.</summary>
        Stream Open(string path, FileMode fileMode, FileAccess fileAccess);

        Task<Stream> OpenAsync(string path, FileMode fileMode, FileAccess fileAccess);

        /// <summary>The path of a file lists that file; a missing one lists nothing.</summary>
        string[] GetFiles(string path, string searchPattern, SearchOption option);

        string[] GetDirectories(string path, string searchPattern, SearchOption option);

        /// <summary>In bytes; 0 when there is no file.</summary>
        long GetFileSize(string path);

        /// <summary>The digest in upper-case hexadecimal. Closes the stream.</summary>
        string GetHash(Stream stream, FileHashType hashType);

        /// <summary>A failure is logged and gives an empty text.</summary>
        Task<string> GetHashAsync(Stream stream, FileHashType hashType);

        /// <summary>The path from which the file can be read; null when nothing exists.</summary>
        string? GetRealPath(string path);
    }
}
