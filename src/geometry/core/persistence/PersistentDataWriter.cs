namespace Tarnel;

/// <summary>
/// Writes numbers and vectors one after another, little-endian, with no header, tag or padding. The binary writer is the
/// caller's: it opens, flushes and closes the stream.
/// </summary>
public sealed class PersistentDataWriter(BinaryWriter writer)
{
    public void Write(int value) => writer.Write(value);

    public void Write(float value) => writer.Write(value);

    public void Write(Vector2 value)
    {
        Write(value.x);
        Write(value.y);
    }

    public void Write(Vector3 value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
    }

    public void Write(Vector4 value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
        Write(value.w);
    }

    /// <summary>x, y, z, then w.</summary>
    public void Write(Quaternion value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
        Write(value.w);
    }
}
