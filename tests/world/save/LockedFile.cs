namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>Reads a file that a save holds open for itself alone, through the handle that it holds.</summary>
internal static class LockedFile
{
    public static byte[] ReadAll(List<FileStream> opened, string path)
    {
        if (opened.Find(file => file.CanRead && file.Name == Path.GetFullPath(path)) is not { } locked)
            return File.ReadAllBytes(path);

        var bytes = new byte[locked.Length];
        RandomAccess.Read(locked.SafeFileHandle, bytes, fileOffset: 0);
        return bytes;
    }
}
