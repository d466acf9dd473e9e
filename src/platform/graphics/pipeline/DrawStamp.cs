using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// What a run of draws reads, written down in their place: each draw's program, render state, mesh and the value of every input
/// that its program reads. Draws whose stamps match give the same pixels in the same target, so a pass may keep what it drew.
/// </summary>
public sealed class DrawStamp
{
    private readonly List<object> _objects = [];
    private readonly List<RenderState> _states = [];
    private byte[] _bytes = new byte[256];
    private int _length;

    /// <summary>
    /// Whether a draw read something whose content no stamp can tell, such as a render texture or a buffer that shaders write:
    /// an uncertain stamp matches none.
    /// </summary>
    public bool IsUncertain { get; private set; }

    public void Clear()
    {
        (_length, IsUncertain) = (0, false);
        _objects.Clear();
        _states.Clear();
    }

    /// <summary>Adds a value of the caller's own that the pixels depend on, such as a viewport; compared bit for bit.</summary>
    public void Add<T>(in T value)
        where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Whether both stamps are certain and hold the same draws and values in the same order.</summary>
    public bool Matches(DrawStamp other)
    {
        if (IsUncertain || other.IsUncertain || _length != other._length || _objects.Count != other._objects.Count
            || !_bytes.AsSpan(0, _length).SequenceEqual(other._bytes.AsSpan(0, _length))
            || !CollectionsMarshal.AsSpan(_states).SequenceEqual(CollectionsMarshal.AsSpan(other._states)))
        {
            return false;
        }

        for (var i = 0; i < _objects.Count; i++)
        {
            if (!ReferenceEquals(_objects[i], other._objects[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes this stamp a copy of another.</summary>
    public void CopyFrom(DrawStamp other)
    {
        Clear();
        Add(other._bytes.AsSpan(0, other._length));
        _objects.AddRange(other._objects);
        _states.AddRange(other._states);
        IsUncertain = other.IsUncertain;
    }

    /// <summary>Makes the stamp match none, as when what was drawn can no longer be vouched for.</summary>
    public void MarkUncertain() => IsUncertain = true;

    internal void Add(ReadOnlySpan<float> floats)
    {
        Add(floats.Length);
        Add(MemoryMarshal.AsBytes(floats));
    }

    /// <summary>A draw of a mesh: the mesh as it stands now on the device, with its program and state.</summary>
    internal void AddDraw(IDeviceProgram program, in RenderState state, Mesh mesh, IDeviceMesh deviceMesh, int subMesh)
    {
        _objects.Add(program);
        _objects.Add(mesh);
        _objects.Add(deviceMesh);
        _states.Add(state);
        Add(mesh.Version);
        Add(subMesh);
    }

    /// <summary>A sampled texture: only one whose pixels are kept here can tell that they are the same.</summary>
    internal void AddTexture(Texture texture)
    {
        if (texture is not Texture2D pixels)
        {
            MarkUncertain();
            return;
        }

        _objects.Add(pixels);
        Add(pixels.ContentVersion);
        Add(pixels.FilterMode);
        Add(pixels.WrapMode);
    }

    /// <summary>
    /// A buffer read as a uniform block: the bytes of the members read where the block's layout is known, else its content's
    /// version. One that shaders may write, one disposed since, whose block the draw leaves unfed, or none, cannot be told.
    /// </summary>
    internal void AddBuffer(GraphicsBuffer? buffer, BlockMember[]? read)
    {
        if (buffer is null || buffer.IsDisposed || buffer.MayBeWritten)
        {
            MarkUncertain();
            return;
        }

        _objects.Add(buffer);
        if (read is null)
        {
            Add(buffer.ContentVersion);
            return;
        }

        var bytes = buffer.Bytes;
        foreach (var member in read)
        {
            if (member.Offset + member.Size > bytes.Length)
            {
                MarkUncertain();
                return;
            }

            Add(bytes.Slice(member.Offset, member.Size));
        }
    }

    private void Add(ReadOnlySpan<byte> bytes)
    {
        if (_length + bytes.Length > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + bytes.Length));
        }

        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }
}
