namespace JQV.Impl.Downloads;

/// <summary>A file cut into parts that are written side by side, from any thread, and joined at the end.</summary>
/// <remarks>Beside the destination lie its head file and one file a part: "a.zip.head", "a.zip.0", "a.zip.1" and so on.</remarks>
internal sealed partial class MultiFileStream : DownloadStream
{
    private readonly Lock _gate = new();
    private readonly string _fileName;
    private readonly List<SectionData> _sections = [];

    /// <param name="fileName">The destination.</param>
    /// <param name="head">The version to download, or null for the one on disk. A resumed download keeps its part count.</param>
    /// <param name="deleteUnMatchingOldFiles">Whether the parts of another version are dropped, or are an error.</param>
    public MultiFileStream(string fileName, MFSHeadData? head, bool deleteUnMatchingOldFiles)
    {
        _fileName = fileName;
        HeadData = OpenHead(fileName, head, deleteUnMatchingOldFiles);
        try
        {
            for (var index = 0; index < HeadData.ThreadCount; index++)
                _sections.Add(new SectionData($"{fileName}.{index}", HeadData.Part(index)));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Null once disposed.</summary>
    public MFSHeadData? HeadData { get; private set; }

    public int SectionCount => _sections.Count;

    public override float Progress
    {
        get
        {
            lock (_gate)
                return Share(_sections.Sum(section => section.Position), Length);
        }
    }

    public override bool IsComplete => MissingRanges().Count == 0;

    public override bool CanRead => HeadData is not null;

    public override bool CanSeek => CanRead;

    public override bool CanWrite => CanRead;

    public override long Length => HeadData?.Size ?? 0;

    public override long Position { get; set; }

    public MFSPartData GetSectionHeadData(int sectionIndex) => SectionAt(sectionIndex).Data;

    /// <summary>How far a part has been written, from its own start or from that of the file.</summary>
    public long GetSectionPosition(int sectionIndex, bool relative)
    {
        lock (_gate)
        {
            var section = Disposed ? throw new IOException("不可读取") : SectionAt(sectionIndex);
            return relative ? section.Position : section.Data.Start + section.Position;
        }
    }

    /// <summary>What each unfinished part still lacks.</summary>
    public List<ByteRange> MissingRanges() =>
    [
        .. from index in Enumerable.Range(0, SectionCount)
           let part = GetSectionHeadData(index)
           let range = new ByteRange(GetSectionPosition(index, relative: false), part.Start + part.Length - 1)
           where range.First <= range.Last
           select range,
    ];

    /// <summary>Writes at a position of the whole file. A negative count means the whole buffer.</summary>
    public void Write(long position, byte[] buffer, int offset, int count) => Write(position, Window(buffer, offset, count));

    /// <summary>Writes at a position of the whole file.</summary>
    public void Write(long position, ReadOnlySpan<byte> rest)
    {
        lock (_gate)
        {
            while (!rest.IsEmpty)
            {
                var section = SectionHolding(position)
                    ?? throw new IndexOutOfRangeException("部分数据没有被写入成功，可能超出了可写范围");
                var written = section.Write(position, rest);
                position += written;
                rest = rest[written..];
            }
        }
    }

    /// <summary>
    /// Writes bytes of the answer to a range at a position within it. Bytes that would run past the range are refused whole,
    /// so that a server which sends more than was asked cannot write over another part.
    /// </summary>
    /// <exception cref="DL.DownloadErrorException">The bytes run past the range.</exception>
    public void Write(ByteRange range, long position, ReadOnlySpan<byte> bytes)
    {
        if (position + bytes.Length > range.Last + 1)
        {
            Overran = true;
            throw new DL.DownloadErrorException(DL.ErrorType.OptionNotSupported, DownloadMessages.LongerThanExpected);
        }

        Write(position, bytes);
    }

    public Task WriteAsync(long position, byte[] buffer, int offset, int count, CancellationToken token = default) =>
        Task.Run(() => Write(position, buffer, offset, count), token);

    /// <summary>Reads at a position of the whole file. What has not been written yet reads as zeros.</summary>
    public int Read(long position, byte[] buffer, int offset, int count)
    {
        var window = Window(buffer, offset, count);
        var delivered = 0;
        lock (_gate)
        {
            while (delivered < window.Length && SectionHolding(position + delivered) is { } section)
                delivered += section.Read(position + delivered, window[delivered..]);
        }

        return delivered;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (!CanWrite)
            throw new IOException("没有section可写");

        Write(Position <= Length ? Position : throw PositionOutOfRange(), buffer, offset, count);
        Position += count;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (!CanRead)
            throw new IOException("无法读取");

        var delivered = Read(Position < Length ? Position : throw PositionOutOfRange(), buffer, offset, count);
        Position += delivered;
        return delivered;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = offset + origin switch
        {
            SeekOrigin.Begin => 0,
            SeekOrigin.Current => Position,
            SeekOrigin.End => Length,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        return Position = target >= 0 && target <= Length ? target : throw PositionOutOfRange();
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Flush()
    {
        // The part files are unbuffered.
    }

    public override string? Finish() => ExportToDisk(deleteSectionFiles: true, overwrite: true, bufferSize: 0);

    /// <summary>Joins the parts into the destination, disposes the stream and gives the verifier's result.</summary>
    /// <remarks>Gaps become zeros that the verifier does not see. A buffer size below 1 means the service's own.</remarks>
    public string? ExportToDisk(bool deleteSectionFiles, bool overwrite, int bufferSize)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(Disposed, this);
            if (!overwrite && File.Exists(_fileName))
                throw new IOException("文件已存在");

            File.Delete(_fileName);
            var buffer = new byte[bufferSize > 0 ? bufferSize : DL.downloadBufferSize];
            using (var destination = OpenFile(_fileName, FileMode.Create))
            {
                foreach (var section in _sections)
                {
                    section.CopyTo(destination, buffer, ChecksumVerifier);

                    // One by one, so that the disk never has to hold the file twice.
                    if (deleteSectionFiles)
                        section.Delete();
                }
            }

            if (deleteSectionFiles)
                File.Delete(HeadPath(_fileName));

            Dispose();
            return ChecksumVerifier?.GetResult();
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            _sections.ForEach(section => section.Dispose());
            _sections.Clear();
            (HeadData, Position) = (null, 0);
            base.Dispose(disposing);
        }
    }

    private static IndexOutOfRangeException PositionOutOfRange() => new(nameof(Position));

    private static Span<byte> Window(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return buffer.AsSpan(Math.Max(offset, 0), count < 0 ? buffer.Length : count);
    }

    private SectionData SectionAt(int sectionIndex) =>
        _sections.ElementAtOrDefault(sectionIndex) ?? throw new ArgumentOutOfRangeException(nameof(sectionIndex));

    private SectionData? SectionHolding(long position)
    {
        foreach (var section in _sections)
        {
            if (position >= section.Data.Start && position < section.End)
                return section;
        }

        return null;
    }
}
