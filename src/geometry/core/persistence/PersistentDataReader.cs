namespace Tarnel;

/// <summary>
/// Reads back what a <see cref="PersistentDataWriter"/> wrote; the caller asks for the same kinds in the same order.
/// </summary>
public sealed class PersistentDataReader(BinaryReader reader)
{
    public int ReadInt() => reader.ReadInt32();

    public float ReadFloat() => reader.ReadSingle();

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Vector4 ReadVector4() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
}
