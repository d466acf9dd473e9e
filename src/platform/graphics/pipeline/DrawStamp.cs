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
    private readonly List<Texture> _assumed = [];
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
        _assumed.Clear();
    }

    /// <summary>
    /// Lets later draws of this stamp read a texture that the draws written down so far give, such as the first of two blur
    /// passes; what it held before does not count.
    /// </summary>
    public void Assume(Texture texture)
    {
        _assumed.Add(texture);
        Add(-_assumed.Count);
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
        Include(other);
        _assumed.AddRange(other._assumed);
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

    /// <summary>
    /// A sampled texture: one whose pixels are kept here, one that the stamp assumed, or a render texture that a stamp vouches
    /// for; any other cannot be told.
    /// </summary>
    internal void AddTexture(Texture texture)
    {
        Add(texture.FilterMode);
        Add(texture.WrapMode);
        var assumed = _assumed.IndexOf(texture);
        if (assumed >= 0)
        {
            Add(HeldAs.Assumed);
            Add(assumed);
            return;
        }

        switch (texture)
        {
            case Texture2D pixels:
                _objects.Add(pixels);
                Add(HeldAs.Pixels);
                Add(pixels.ContentVersion);
                break;
            case RenderTexture { Voucher: { } voucher } drawn:
                var descriptor = drawn.Descriptor;
                Add(HeldAs.Vouched);
                Add((descriptor.Width, descriptor.Height, descriptor.VolumeDepth, descriptor.Samples));
                Add((drawn.Format, descriptor.Dimension));
                Include(voucher);
                break;
            default:
                MarkUncertain();
                break;
        }
    }

    /// <summary>
    /// An object of a version that grows with every change of its content, such as a texture that vouches for itself.
    /// </summary>
    internal void AddVersion(object owner, int version)
    {
        _objects.Add(owner);
        Add(version);
    }

    /// <summary>Takes in what another stamp holds, as the content of a texture that this one reads.</summary>
    private void Include(DrawStamp other)
    {
        Add(other._bytes.AsSpan(0, other._length));
        _objects.AddRange(other._objects);
        _states.AddRange(other._states);
        IsUncertain |= other.IsUncertain;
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

    /// <summary>
    /// How a sampled texture is told, written before what tells it, so that, say, the number of an assumed texture never reads
    /// as the version of a picture read through another input.
    /// </summary>
    private enum HeldAs : byte
    {
        Assumed = 1,
        Pixels,
        Vouched,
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
