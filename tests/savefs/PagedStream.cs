namespace SaveFS.Tests;

/// <summary>
/// A host in memory over the bytes of a container, which it shares with other such hosts and never changes: each keeps only
/// the pages it wrote. It may note every write, change of length and flush that it takes, in their order, so that a test can
/// hand them to another host again, or only some of them, or some in part.
/// </summary>
internal sealed class PagedStream(byte[] image) : Stream
{
    private const int PageSize = 4096;

    private readonly Dictionary<long, byte[]> _pages = [];
    private long _length = image.Length;
    private long _position;

    // The image's bytes from here on count as zeros: the host was cut back to here once.
    private long _imageEnd = image.Length;

    /// <summary>Whether the host notes what it takes in <see cref="Log"/>.</summary>
    public bool Recording { get; set; }

    public List<HostOperation> Log { get; } = [];

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>A host that holds what this one holds, and goes on by itself.</summary>
    public PagedStream Copy()
    {
        var copy = new PagedStream(image) { _length = _length, _imageEnd = _imageEnd };
        foreach (var (index, page) in _pages)
            copy._pages[index] = (byte[])page.Clone();

        return copy;
    }

    /// <summary>What the host holds, told apart from what other hosts over the same image hold: equal where they hold the same.</summary>
    public string Digest()
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(
            System.Security.Cryptography.HashAlgorithmName.SHA256);
        Span<byte> shown = stackalloc byte[PageSize];
        hash.AppendData(BitConverter.GetBytes(_length));
        foreach (var (index, page) in _pages.OrderBy(page => page.Key))
        {
            ReadImage(index * PageSize, shown);
            if (page.AsSpan().SequenceEqual(shown))
                continue;

            hash.AppendData(BitConverter.GetBytes(index));
            hash.AppendData(page);
        }

        // Bytes of the image that a cut let go of read as zeros, in pages that were not written since.
        hash.AppendData(BitConverter.GetBytes(_imageEnd));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>Takes an operation that another host noted, of a write only the bytes from start to end.</summary>
    public void Apply(HostOperation operation, int start = 0, int end = -1)
    {
        if (operation.Kind == HostOperation.Change.Length)
        {
            SetLength(operation.Position);
        }
        else if (operation.Kind == HostOperation.Change.Write)
        {
            _position = operation.Position + start;
            Write(operation.Bytes.AsSpan(start..(end < 0 ? operation.Bytes.Length : end)));
        }
    }

    public override void Flush()
    {
        if (Recording)
            Log.Add(new HostOperation(HostOperation.Change.Flush, 0, []));
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var count = (int)Math.Clamp(_length - _position, 0, buffer.Length);
        for (var done = 0; done < count;)
        {
            var (index, within) = (Math.DivRem(_position + done, PageSize));
            var piece = Math.Min(count - done, PageSize - (int)within);
            if (_pages.TryGetValue(index, out var page))
                page.AsSpan((int)within, piece).CopyTo(buffer[done..]);
            else
                ReadImage((index * PageSize) + within, buffer.Slice(done, piece));

            done += piece;
        }

        _position += count;
        return count;
    }

    public override long Seek(long offset, SeekOrigin origin) => _position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => _length + offset,
    };

    public override void SetLength(long value)
    {
        if (Recording)
            Log.Add(new HostOperation(HostOperation.Change.Length, value, []));

        if (value < _length)
        {
            // What lies behind the new end reads as zeros when the host grows again.
            _imageEnd = Math.Min(_imageEnd, value);
            foreach (var index in _pages.Keys.Where(index => index * PageSize >= value).ToArray())
                _pages.Remove(index);

            if (_pages.TryGetValue(value / PageSize, out var last))
                last.AsSpan((int)(value % PageSize)).Clear();
        }

        _length = value;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Recording)
            Log.Add(new HostOperation(HostOperation.Change.Write, _position, buffer.ToArray()));

        for (var done = 0; done < buffer.Length;)
        {
            var (index, within) = Math.DivRem(_position + done, PageSize);
            var piece = Math.Min(buffer.Length - done, PageSize - (int)within);
            buffer.Slice(done, piece).CopyTo(PageToWrite(index).AsSpan((int)within));
            done += piece;
        }

        _position += buffer.Length;
        _length = Math.Max(_length, _position);
    }

    // The bytes stay for another opening: a store closes its host when it closes.
    protected override void Dispose(bool disposing)
    {
    }

    private byte[] PageToWrite(long index)
    {
        if (!_pages.TryGetValue(index, out var page))
        {
            page = new byte[PageSize];
            ReadImage(index * PageSize, page.AsSpan(0, (int)Math.Clamp(_length - (index * PageSize), 0, PageSize)));
            _pages[index] = page;
        }

        return page;
    }

    private void ReadImage(long location, Span<byte> buffer)
    {
        var shown = (int)Math.Clamp(_imageEnd - location, 0, buffer.Length);
        if (shown > 0)
            image.AsSpan((int)location, shown).CopyTo(buffer);

        buffer[shown..].Clear();
    }
}

/// <summary>A write, a change of length or a flush that a host took.</summary>
internal readonly record struct HostOperation(HostOperation.Change Kind, long Position, byte[] Bytes)
{
    public enum Change
    {
        Write,
        Length,
        Flush,
    }
}
