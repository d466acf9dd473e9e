namespace JQV.Impl.Downloads;

/// <summary>Writes the destination itself, front to back, for one writer at a time.</summary>
internal sealed class NormalDownloadStream : DownloadStream
{
    private readonly Lock _gate = new();
    private readonly string _headPath;
    private FileStream? _file;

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
        _file.Seek(0, SeekOrigin.End);
    }

    public MFSHeadData Head { get; }

    public override float Progress => Share(Length, Head.Size);

    public override bool IsComplete => Length == Head.Size;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => _file is not null;

    public override long Length
    {
        get
        {
            lock (_gate)
                return _file?.Length ?? 0;
        }
    }

    public override long Position
    {
        get
        {
            lock (_gate)
                return _file?.Position ?? 0;
        }
        set
        {
            lock (_gate)
                _file?.Position = value;
        }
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
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_file is null, this);
            ChecksumVerifier?.Write(buffer, offset, count);
            _file.Write(buffer, offset, count);
        }
    }

    public override string? Finish()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_file is null, this);
            File.Delete(_headPath);
            Dispose();
            return ChecksumVerifier?.GetResult();
        }
    }

    public override void Flush()
    {
        lock (_gate)
            _file?.Flush();
    }

    public override void SetLength(long value)
    {
        lock (_gate)
            _file?.SetLength(value);
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }

        base.Dispose(disposing);
    }
}
