namespace JQV.Impl.Downloads;

/// <summary>Writes the destination itself, front to back, for one writer at a time.</summary>
/// <remarks>
/// A write returns once its bytes are copied: the disk and the checksum take them on workers. <see cref="Flush"/> waits for
/// them and raises a failure of the disk; disposing writes what was handed over before it closes the file. Of a file whose
/// size is known, a write that would run past it is refused whole.
/// </remarks>
internal sealed class NormalDownloadStream : DownloadStream
{
    private readonly Lock _gate = new();
    private readonly string _headPath;
    private FileStream? _file;
    private WriteBehind? _behind;
    private long _handedOver;

    /// <summary>Keeps bytes of the same version. A file of the right size and with no head counts as complete.</summary>
    public NormalDownloadStream(string fileName, string? eTag, long fileSize)
    {
        _headPath = fileName + MFSHeadHelper.HEAD_FILE_SUFFIX;
        Head = new MFSHeadData(ThreadCount: 1, fileSize, eTag);

        // A head of several parts describes part files, and says nothing about the destination.
        var existing = new FileInfo(fileName);
        var usable = existing.Exists && (File.Exists(_headPath)
            ? MultiFileStream.ReadHead(fileName) == Head && existing.Length <= fileSize
            : existing.Length == fileSize);
        if (!usable)
        {
            existing.Directory?.Create();
            existing.Delete();
            MultiFileStream.Delete(fileName);
            MFSHeadHelper.Write(_headPath, Head);
        }

        _file = OpenFile(fileName);
        _handedOver = _file.Seek(0, SeekOrigin.End);
        _behind = new WriteBehind(_file);
    }

    public MFSHeadData Head { get; }

    public override float Progress => Share(Length, Head.Size);

    public override bool IsComplete => Length == Head.Size;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => _file is not null;

    /// <summary>The bytes on disk; 0 once disposed.</summary>
    public override long Length => _behind?.Length ?? 0;

    /// <summary>Always the end, where the next write goes.</summary>
    public override long Position
    {
        get => Length;
        set => throw new NotSupportedException();
    }

    /// <summary>Feeds the verifier the bytes that are already on disk.</summary>
    public override void SetChecksumVerifier(IChecksumVerifier? verifier)
    {
        base.SetChecksumVerifier(verifier);
        lock (_gate)
        {
            if (verifier is null || _file is null)
                return;

            _file.Position = 0;
            verifier.Write(_file);
            _behind!.Verifier = verifier;
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_behind is null, this);
            if (Head.Size >= 0 && _handedOver + buffer.Length > Head.Size)
            {
                Overran = true;
                throw new DL.DownloadErrorException(DL.ErrorType.OptionNotSupported, DownloadMessages.LongerThanExpected);
            }

            _behind.Write(buffer);
            _handedOver += buffer.Length;
        }
    }

    public override string? Finish()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_behind is null, this);
            _behind.Settle();
            File.Delete(_headPath);
            Dispose();
            return ChecksumVerifier?.GetResult();
        }
    }

    /// <summary>Waits until every byte written is on disk and hashed, and raises a failure of the disk.</summary>
    public override void Flush()
    {
        lock (_gate)
            _behind?.Settle();
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            _behind?.Dispose();
            _file?.Dispose();
            (_behind, _file) = (null, null);
        }

        base.Dispose(disposing);
    }
}
