namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>Notes what the save folder holds after each single write, which is what a kill at that moment would leave.</summary>
internal sealed class WriteRecorder : IDisposable
{
    private readonly string _folder;
    private readonly string _pattern;
    private readonly List<FileStream> _opened = [];

    public WriteRecorder(string folder, string pattern)
    {
        (_folder, _pattern) = (folder, pattern);
        HostFile.Interceptor = file =>
        {
            _opened.Add(file);
            return new WatchedStream(file, Note);
        };
    }

    public List<Dictionary<string, byte[]>> Stops { get; } = [];

    /// <summary>Files are watched from their opening on; this leaves out the writes that only prepare a test.</summary>
    public bool IsPaused { get; set; }

    public void Dispose() => HostFile.Interceptor = null;

    public void PutBack(Dictionary<string, byte[]> stop)
    {
        Array.ForEach(Directory.GetFiles(_folder, _pattern), File.Delete);
        foreach (var (path, bytes) in stop)
            File.WriteAllBytes(path, bytes);
    }

    private void Note()
    {
        if (!IsPaused)
        {
            Stops.Add(Directory.GetFiles(_folder, _pattern)
                .ToDictionary(path => path, path => LockedFile.ReadAll(_opened, path)));
        }
    }

    private sealed class WatchedStream(FileStream file, Action written) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position { get => file.Position; set => file.Position = value; }

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => file.Read(buffer, offset, count);

        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

        public override void SetLength(long value) => file.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count)
        {
            file.Write(buffer, offset, count);
            written();
        }

        protected override void Dispose(bool disposing) => file.Dispose();
    }
}
