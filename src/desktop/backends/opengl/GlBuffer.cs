using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>Vertices, indices or uniform data.</summary>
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

    public void Dispose() => gl.DeleteBuffer(Handle);
}
