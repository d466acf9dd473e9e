/*
 * Keeps a FileStore on a host file in a temporary folder of its own and gives the tests their
 * helpers for content, listings and expected errors. Reopen swaps Store for a new one on the same
 * file, so a store fetched earlier must not be used after it.
 */
namespace SaveFS.Tests;

/// <summary>A store in a real, temporary file.</summary>
internal sealed class Container : IDisposable
{
    public const int MaxFileSize = 3 * 255 * 256;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("savefs");
    private readonly Customizer? _customizer;

    public Container(ushort blockSize = 256, byte attributeSize = 4, Customizer? customizer = null)
    {
        _customizer = customizer;
        Store = new FileStore(HostPath, blockSize, attributeSize, customizer);
    }

    public FileStore Store { get; private set; }

    /// <summary>
    /// The constructor does not make the inner folder, so opening the store has to.
    /// </summary>
    private string HostPath => Path.Combine(_folder.FullName, "saves", "test.smfs");

    /// <summary>
    /// The same length and seed give the same bytes, so a test can compute expected content again
    /// instead of keeping it.
    /// </summary>
    public static byte[] Noise(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static string[] Texts(IEnumerable<ReadOnlyMemory<char>> names) => [.. names.Select(name => name.ToString())];

    public static string[] AllFiles(FileStore store) => Texts(store.GetFiles("/", topDirectoryOnly: false));

    public static string[] AllDirectories(FileStore store) => Texts(store.GetDirectories("/", topDirectoryOnly: false));

    public static SaveFileDebugInfo PlaceOf(FileStore store, string path)
    {
        using var file = store.OpenFile(path, OpenFileMode.Open)!;
        return file.GetDebugInfo();
    }

    public static void Fails(ExceptionType expected, Action action) =>
        Assert.Equal(expected, Assert.Throws<SaveFSException>(action).ExceptionType);

    public FileStore Reopen()
    {
        // The old store has to let go of the host file first. The block size is not passed again,
        // since the file holds it.
        Store.Dispose();
        return Store = new FileStore(HostPath, customizer: _customizer);
    }

    public byte[] Bytes()
    {
        var copy = new MemoryStream();
        Store.Backup(copy);
        return copy.ToArray();
    }

    /// <summary>The bytes but for where the head notes that the host file lies, which differs from one file to the next.</summary>
    public byte[] BytesWherever()
    {
        var bytes = Bytes();
        bytes.AsSpan(57, 40).Clear();
        return bytes;
    }

    public void Dispose()
    {
        // Forced, so that a test that ends with a transaction open can still release the file
        // before its folder is deleted.
        Store.ForceDispose();
        _folder.Delete(recursive: true);
    }
}
