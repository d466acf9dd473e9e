using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>What a graphics buffer feeds.</summary>
public enum GraphicsBufferTarget
{
    /// <summary>A uniform block, laid out by the std140 rules.</summary>
    Constant,

    /// <summary>A storage block of elements, laid out by the std430 rules, which shaders may also write.</summary>
    Structured,

    /// <summary>A storage block read and written as 32-bit words.</summary>
    Raw,
}

/// <summary>A block of data that feeds a uniform or storage block of shaders.</summary>
public sealed class GraphicsBuffer : IDisposable
{
    private readonly byte[] _data;
    private Resident<IDeviceBuffer> _resident;

    // How many bytes from the start have been set since the last upload.
    private int _changedBytes;
    private bool _mayBeWritten;

    /// <summary>A constant buffer.</summary>
    public GraphicsBuffer(int count, int stride)
        : this(GraphicsBufferTarget.Constant, count, stride)
    {
    }

    public GraphicsBuffer(GraphicsBufferTarget target, int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        if (target != GraphicsBufferTarget.Constant && stride % sizeof(uint) != 0)
        {
            throw new ArgumentException($"The elements of a {target} buffer are whole 32-bit words, not {stride} bytes.");
        }

        (Target, Count, Stride) = (target, count, stride);
        _data = new byte[checked(count * stride)];
    }

    /// <summary>The most bytes that a uniform block may hold on every device that the app runs on.</summary>
    public const int MaxConstantBytes = 64 * 1024;

    public GraphicsBufferTarget Target { get; }

    public int Count { get; }

    /// <summary>The size of one element in bytes.</summary>
    public int Stride { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Grows with every change of the bytes set, so that what was drawn from them can tell it is stale.</summary>
    internal int ContentVersion { get; private set; }

    /// <summary>The bytes set, which shaders read unless <see cref="MayBeWritten"/>.</summary>
    internal ReadOnlySpan<byte> Bytes => _data;

    /// <summary>Whether shaders may have changed the device's copy since it was last read back.</summary>
    internal bool MayBeWritten => _mayBeWritten;

    /// <summary>Refuses a constant buffer too large for the uniform block that it is to feed.</summary>
    /// <exception cref="ArgumentException">The buffer holds more than <see cref="MaxConstantBytes"/>.</exception>
    internal static void CheckFitsBlock(PropertyId block, GraphicsBuffer? buffer)
    {
        if (buffer is { Target: GraphicsBufferTarget.Constant, _data.Length: > MaxConstantBytes })
        {
            throw new ArgumentException(
                $"The constant buffer for \"{block.Name}\" holds {buffer._data.Length} bytes ({buffer.Count} of "
                    + $"{buffer.Stride}); "
                + $"a uniform block takes at most {MaxConstantBytes}.",
                nameof(buffer));
        }
    }

    /// <summary>Overwrites the start of the buffer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The data is longer than the buffer.</exception>
    public void SetData<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        if (bytes.Length > _data.Length)
        {
            throw new ArgumentOutOfRangeException(
                nameof(data), $"A {Target} buffer of {Count} elements of {Stride} bytes cannot take {bytes.Length} bytes.");
        }

        // The same bytes again need no upload, unless shaders may have changed the device's copy since it was read.
        if (!_mayBeWritten && bytes.SequenceEqual(_data.AsSpan(0, bytes.Length)))
        {
            return;
        }

        bytes.CopyTo(_data);
        _changedBytes = Math.Max(_changedBytes, bytes.Length);
        ContentVersion++;
    }

    /// <summary>
    /// Reads the start of the buffer as shaders have left it. Without a device, or after it was disposed, that is what was set.
    /// </summary>
    public void GetData<T>(Span<T> destination)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(destination);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes.Length, _data.Length, nameof(destination));
        if (Prepare() is { } buffer)
        {
            buffer.GetData(_data);
            _mayBeWritten = false;
        }

        _data.AsSpan(0, bytes.Length).CopyTo(bytes);
    }

    public void Dispose()
    {
        IsDisposed = true;
        _resident.Release();
    }

    /// <param name="writable">Binds the buffer where shaders may write it, after which its copy here may be out of date.</param>
    internal IDeviceBuffer? Prepare(bool writable = false)
    {
        if (IsDisposed)
        {
            return null;
        }

        if (_resident.Current is not { } buffer)
        {
            _resident = new(buffer = Graphics.Device.CreateBuffer());
            buffer.SetData(_data);
            _changedBytes = 0;
        }
        else if (_changedBytes > 0)
        {
            // Where shaders may have written past what was set, the copy here is out of date there: upload only what was set.
            if (_mayBeWritten && _changedBytes < _data.Length)
            {
                buffer.SetStart(_data.AsSpan(0, _changedBytes));
            }
            else
            {
                buffer.SetData(_data);
            }

            _changedBytes = 0;
        }

        _mayBeWritten |= writable;
        return buffer;
    }
}
