/*
 * Checks the binary layout of the persistent data writer and reader, and the helpers that choose
 * free file names and compare directories. The stream test writes a fixed sequence of values,
 * inspects the bytes and reads them back, since the format carries no type information and relies
 * on both sides using the same order. The path tests work in a temporary folder that is created
 * with each test instance and deleted with its contents in Dispose.
 */
namespace Tarnel.Tests;

public sealed class PersistentStreamTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-paths-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Values_are_little_endian_and_come_back_in_order()
    {
        using var stream = new MemoryStream();
        // Disposing the BinaryWriter flushes it, and leaveOpen keeps the memory stream usable for
        // reading afterwards.
        using (var binary = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var writer = new PersistentDataWriter(binary);
            writer.Write(1);
            writer.Write(1f);
            writer.Write(Quaternion.Identity);
            writer.Write(new Vector3(1, 2, 3));
            writer.Write(new Vector2(4, 5));
            writer.Write(new Vector4(6, 7, 8, 9));
        }

        var bytes = stream.ToArray();
        Assert.Equal([1, 0, 0, 0, 0, 0, 0x80, 0x3F], bytes[..8]);
        // The identity quaternion is stored as x, y, z and w: twelve zero bytes, then 1f as 00 00
        // 80 3F.
        Assert.Equal([.. new byte[12], 0, 0, 0x80, 0x3F], bytes[8..24]);
        Assert.Equal(24 + 12 + 8 + 16, bytes.Length);

        // The int, the float and the quaternion take 4 + 4 + 16 = 24 bytes, so reading resumes at
        // the Vector3, which is just three floats in a row.
        stream.Position = 24;
        var reader = new PersistentDataReader(new BinaryReader(stream));
        Assert.Equal((1f, 2f, 3f), (reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat()));
        Assert.Equal(new Vector2(4, 5), reader.ReadVector2());
        Assert.Equal(new Vector4(6, 7, 8, 9), reader.ReadVector4());
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt());

        // The reader follows the stream's position, so the same one can start over after
        // rewinding.
        stream.Position = 0;
        Assert.Equal((1, 1f, Quaternion.Identity, new Vector3(1, 2, 3)),
            (reader.ReadInt(), reader.ReadFloat(), reader.ReadQuaternion(), reader.ReadVector3()));
    }

    [Theory]
    [InlineData(new string[0], "a.b")]
    [InlineData(new[] { "a.b", "a 0.b" }, "a 1.b")]
    [InlineData(new[] { "a 0.b" }, "a.b")]
    [InlineData(new[] { "A.b", "sub/a.b" }, "a.b")]
    public void Free_file_names(string[] existing, string expected)
    {
        foreach (var file in existing)
        {
            var path = Path.Combine(_folder.FullName, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }

        // The plain name is used if it is free, even when a numbered one exists; otherwise
        // counting starts at 0. Names that differ in case or lie in a subfolder do not count as
        // taken.
        Assert.Equal(expected, FilePathUtils.GetFileName(_folder, "a", "b"));
    }

    [Fact]
    public void Directories_inside_others()
    {
        var grandchild = _folder.CreateSubdirectory("child/grandchild");
        var sibling = _folder.CreateSubdirectory("sibling");

        // True means that the first directory lies inside the second. A directory also counts as
        // inside itself, and a trailing separator makes no difference.
        Assert.True(FilePathUtils.IsBaseOf(grandchild, _folder));
        Assert.True(FilePathUtils.IsBaseOf(_folder, new DirectoryInfo(_folder.FullName + Path.DirectorySeparatorChar)));
        Assert.False(FilePathUtils.IsBaseOf(sibling, grandchild.Parent!));
        Assert.False(FilePathUtils.IsBaseOf(null, _folder));
        Assert.Throws<DirectoryNotFoundException>(() => FilePathUtils.GetFileName(new DirectoryInfo(Path.Combine(_folder.FullName, "gone")), "a", "b"));
    }
}
