using System.Buffers;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A borrowed buffer. Each thread keeps one for each level of nesting, so their count also reveals a cycle.</summary>
internal readonly struct ScratchBuffer(ArrayBufferWriter<byte> buffer) : IDisposable
{
    private const int DepthLimit = 1000;

    [ThreadStatic]
    private static List<ArrayBufferWriter<byte>>? _levels;

    [ThreadStatic]
    private static int _depth;

    public ArrayBufferWriter<byte> Buffer => buffer;

    public static ScratchBuffer Rent(Type forType)
    {
        if (_depth == DepthLimit)
            MemoryPackSerializationException.ThrowReachedDepthLimit(forType);

        _levels ??= [];
        if (_depth == _levels.Count)
            _levels.Add(new());

        return new(_levels[_depth++]);
    }

    public void Dispose()
    {
        buffer.ResetWrittenCount();
        _depth--;
    }
}
