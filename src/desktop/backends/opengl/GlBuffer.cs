using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>Vertices, indices, uniform or storage data.</summary>
internal sealed class GlBuffer(GL gl) : IDeviceBuffer
{
    private bool _written;
    private int _capacity;

    public uint Handle { get; } = gl.GenBuffer();

    public void SetData(ReadOnlySpan<byte> data)
    {
        // New storage each time, so that draws which still read the old content need not be waited for.
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        gl.BufferData(BufferTargetARB.CopyWriteBuffer, data, _written ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw);
        (_written, _capacity) = (true, data.Length);
    }

    /// <summary>
    /// Brings the buffer up to <paramref name="data"/>, of which only the byte ranges written have changed since the last call.
    /// Storage that is too small is replaced by storage with room to grow, so that a buffer growing at its end is sent only
    /// what it grew by.
    /// </summary>
    public unsafe void Write(ReadOnlySpan<byte> data, ReadOnlySpan<(int Start, int End)> written)
    {
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        if (!_written || data.Length > _capacity)
        {
            _capacity = Math.Max(data.Length, _capacity + _capacity / 2);
            gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)_capacity, null, BufferUsageARB.DynamicDraw);
            gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, 0, data);
            _written = true;
            return;
        }

        foreach (var (start, end) in written)
        {
            var stop = Math.Min(end, data.Length);
            if (stop > start)
            {
                gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, start, data[start..stop]);
            }
        }
    }

    public void SetStart(ReadOnlySpan<byte> data)
    {
        if (!_written)
        {
            SetData(data);
            return;
        }

        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, 0, data);
    }

    public void GetData(Span<byte> data)
    {
        gl.BindBuffer(BufferTargetARB.CopyReadBuffer, Handle);
        gl.GetBufferSubData(BufferTargetARB.CopyReadBuffer, 0, data);
    }

    public void SetLabel(string label)
    {
        Span<byte> bytes = stackalloc byte[GlText.MaxBytes];
        var length = GlText.Encode(label, bytes);
        gl.ObjectLabel(ObjectIdentifier.Buffer, Handle, (uint)length, in bytes[0]);
    }

    public void Dispose() => gl.DeleteBuffer(Handle);
}
