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
            return new WatchedFile(file, written: Note);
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
}
