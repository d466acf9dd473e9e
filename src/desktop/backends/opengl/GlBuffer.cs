using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>Vertices, indices, uniform or storage data.</summary>
internal sealed class GlBuffer(GL gl) : IDeviceBuffer
{
    private bool _written;

    public uint Handle { get; } = gl.GenBuffer();

    public void SetData(ReadOnlySpan<byte> data)
    {
        // New storage each time, so that draws which still read the old content need not be waited for.
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        gl.BufferData(BufferTargetARB.CopyWriteBuffer, data, _written ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw);
        _written = true;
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
