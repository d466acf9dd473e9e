using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>A block of data that feeds a uniform block of shaders.</summary>
public sealed class GraphicsBuffer(int count, int stride) : IDisposable
{
    private readonly byte[] _data = new byte[checked(count * stride)];
    private Resident<IDeviceBuffer> _resident;
    private bool _changed;

    public int Count => count;

    /// <summary>The size of one element in bytes.</summary>
    public int Stride => stride;

    public bool IsDisposed { get; private set; }

    /// <summary>Overwrites the start of the buffer.</summary>
    public void SetData<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        MemoryMarshal.AsBytes(data).CopyTo(_data);
        _changed = true;
    }

    public void Dispose()
    {
        IsDisposed = true;
        _resident.Release();
    }

    internal IDeviceBuffer? Prepare()
    {
        if (IsDisposed)
        {
            return null;
        }

        if (_resident.Current is not { } buffer)
        {
            _resident = new(buffer = Graphics.Device.CreateBuffer());
            _changed = true;
        }

        if (_changed)
        {
            _changed = false;
            buffer.SetData(_data);
        }

        return buffer;
    }
}
