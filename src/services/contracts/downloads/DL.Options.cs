namespace JQV;

public static partial class DL
{
    /// <summary>The options of a file download, which writes what it learns into <see cref="OutputInfo"/>.</summary>
    public sealed class ComplexDownloadOptions(string? checksumType, string? checksum, bool resumable, int threadCount)
    {
        public ComplexDownloadOptions()
            : this(resumable: false)
        {
        }

        public ComplexDownloadOptions(bool resumable)
            : this(null, null, resumable, threadCount: 1)
        {
        }

        public ComplexDownloadOptions(int threadCount)
            : this(null, null, resumable: true, threadCount)
        {
        }

        /// <summary>"md5", "sha1" or "crc32", in any case; blank for no check.</summary>
        public string? ChecksumType { get; } = checksumType;

        public string? Checksum { get; } = checksum;

        /// <summary>
        /// The size in bytes that whoever offered the file gives for it; 0 when it gives none. A file of another size fails the
        /// download, whatever its checksum, and no more than this is written.
        /// </summary>
        public long Size { get; init; }

        public bool Resumable { get; set; } = resumable;

        /// <summary>How many parts are fetched side by side, if the server accepts ranges.</summary>
        public int ThreadCount { get; set; } = threadCount;

        /// <summary>The seconds without data after which the download gives up.</summary>
        public float RequestTimeout { get; set; } = defaultRequestTimeout;

        public ComplexDownloadOutputInfo OutputInfo { get; } = new();

        public void EnableResumable() => Resumable = true;

        public void EnableMultiThread(int threadCount)
        {
            ThreadCount = threadCount;
            Resumable |= threadCount > 1;
        }
    }

    /// <summary>What the server said about the file.</summary>
    public sealed class ComplexDownloadOutputInfo
    {
        public string? ETag { get; set; }

        public long ContentLength { get; set; }
    }

    /// <summary>One file of a queue.</summary>
    public sealed class QueueItem(string url)
    {
        public string Url { get; } = url;

        /// <summary>When blank, the last segment of the address.</summary>
        public string? FileName { get; set; }

        public string? DestDirectory { get; set; }

        /// <summary>When null, the options of the queue.</summary>
        public ComplexDownloadOptions? Options { get; set; }

        public static implicit operator QueueItem(string url) => new(url);
    }
}
