/*
 * Looks after the files beside a destination that let a download resume: the head file, which
 * names the version, and one file for each part. OpenHead settles whether the stored head is kept
 * or replaced, and the constructor then opens a SectionData for each part of that head. A
 * SectionData keeps its content only if its own header agrees with the head. It has no lock, so
 * the stream calls its reads, writes and copying under _gate.
 */
namespace JQV.Impl.Downloads;

internal sealed partial class MultiFileStream
{
    public static bool Exists(string fileName) => File.Exists(HeadPath(fileName));

    /// <summary>Null when the head file is missing or cannot be read.</summary>
    public static MFSHeadData? ReadHead(string fileName)
    {
        try
        {
            return MFSHeadHelper.Read(HeadPath(fileName));
        }
        catch (Exception failure) when (failure is NotSupportedException or IOException or UnauthorizedAccessException)
        {
            // A damaged head counts as a missing one, so OpenHead can replace it.
            return null;
        }
    }

    /// <summary>Removes the head and part files of a destination. False when there is no head file, or one stays.</summary>
    public static bool Delete(string fileName)
    {
        if (!Exists(fileName))
            return false;

        try
        {
            var destination = new FileInfo(fileName);
            foreach (var file in destination.Directory!.GetFiles().Where(file => IsPartOf(destination.Name, file.Name)))
                file.Delete();

            // The head goes last. If a part cannot be deleted, the head is still there and a later
            // Delete can try again.
            File.Delete(HeadPath(fileName));
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string HeadPath(string fileName) => fileName + MFSHeadHelper.HEAD_FILE_SUFFIX;

    /// <summary>
    /// For "a.zip", "a.zip.12" matches, while "a.zip.head" and "a.zip.1b" do not.
    /// </summary>
    private static bool IsPartOf(string name, string candidate) =>
        Path.GetFileNameWithoutExtension(candidate) == name
        && Path.GetExtension(candidate) is ['.', _, ..] ending
        && ending.Skip(1).All(char.IsAsciiDigit);

    private static MFSHeadData OpenHead(string fileName, MFSHeadData? wanted, bool deleteUnMatchingOldFiles)
    {
        var stored = ReadHead(fileName);
        // The part count is not compared. Each part's start and length follow from the stored
        // count, so another count would not fit the files on disk.
        if (stored is not null && (wanted is null || stored.IsSameVersion(wanted)))
            return stored;

        if (stored is not null && !deleteUnMatchingOldFiles)
        {
            throw new FileLoadException(
                "头部文件与现存的头部文件不匹配，请提前删除文件，或直接在构造函数中将deleteUnMatchingOldFiles设置为true");
        }

        Delete(fileName);
        MFSHeadHelper.Write(HeadPath(fileName), wanted ?? throw new FileNotFoundException());
        return wanted;
    }

    /// <summary>One open part file. Positions that it is given are those of the whole file.</summary>
    private sealed class SectionData : IDisposable
    {
        private readonly FileStream _file;

        public SectionData(string path, MFSPartData layout)
        {
            _file = OpenFile(path);
            try
            {
                Data = StoredHeaderIfItFits(layout) ?? StartAfresh(layout);
                // The file's length tells how far an earlier run came: 1,043 bytes with a 23 byte
                // header are 1,020 of content.
                Position = _file.Length - Data.HeadSize;
            }
            catch
            {
                // The caller gets no object to dispose when a constructor throws, and the open
                // handle would block the next attempt.
                _file.Dispose();
                throw;
            }
        }

        public MFSPartData Data { get; }

        /// <summary>The bytes of content up to the end of the last write.</summary>
        public long Position { get; private set; }

        /// <summary>
        /// Exclusive: the first position after this part.
        /// </summary>
        public long End => Data.Start + Data.Length;

        /// <summary>Writes as much as belongs to this part, and gives that count.</summary>
        public int Write(long position, ReadOnlySpan<byte> bytes)
        {
            var count = SeekTo(position, bytes.Length);
            _file.Write(bytes[..count]);
            // This is where the last write ended, not a sum of bytes, so the writes to one part
            // must follow on from each other.
            Position = _file.Position - Data.HeadSize;
            return count;
        }

        /// <summary>Reads as much as belongs to this part, and gives that count.</summary>
        public int Read(long position, Span<byte> bytes)
        {
            var count = SeekTo(position, bytes.Length);
            var stored = _file.ReadAtLeast(bytes[..count], count, throwOnEndOfStream: false);
            // The caller's buffer may hold old bytes, so the part not yet written is cleared.
            bytes[stored..count].Clear();
            return count;
        }

        public void CopyTo(FileStream destination, byte[] buffer, IChecksumVerifier? verifier)
        {
            _file.Position = Data.HeadSize;
            destination.Position = Data.Start;
            while (_file.Read(buffer) is > 0 and var count)
            {
                destination.Write(buffer, 0, count);
                verifier?.Write(buffer, 0, count);
            }

            // Fills a short part up with zeros, so that the file reaches the next part's start.
            destination.SetLength(End);
        }

        public void Delete()
        {
            // The handle must be closed first, as it is not opened with delete sharing.
            _file.Dispose();
            File.Delete(_file.Name);
        }

        public void Dispose() => _file.Dispose();

        /// <summary>
        /// For a part at 100 to 200 with a 23 byte header, position 150 lies at 73 in the file, and
        /// of 80 bytes wanted 50 fit. The position must lie within the part.
        /// </summary>
        private int SeekTo(long position, int wanted)
        {
            _file.Position = position - Data.Start + Data.HeadSize;
            return (int)Math.Min(wanted, End - position);
        }

        private MFSPartData? StoredHeaderIfItFits(MFSPartData layout)
        {
            try
            {
                var stored = MFSPartHelper.ReadHeader(_file);
                // The layout does not know the header's size, so the stored one is put in before
                // comparing. A file with more content than its part is refused too.
                var fits = stored == layout with { HeadSize = stored.HeadSize }
                    && _file.Length - stored.HeadSize <= stored.Length;
                return fits ? stored : null;
            }
            catch (Exception failure) when (failure is NotSupportedException or IOException)
            {
                // A new, empty file ends up here as well, and so does a header that was cut short.
                return null;
            }
        }

        private MFSPartData StartAfresh(MFSPartData layout)
        {
            // WriteHeader refuses a stream that has content.
            _file.SetLength(0);
            return MFSPartHelper.WriteHeader(_file, layout);
        }
    }
}
