using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The shader names of a structure that consists of vectors followed by matrices.</summary>
internal sealed class UniformBlock<T>(PropertyId block, PropertyId[] vectors, PropertyId[] matrices)
    where T : unmanaged
{
    public static GraphicsBuffer CreateBuffer() => new(Unsafe.SizeOf<T>() / Unsafe.SizeOf<Vector4>(), Unsafe.SizeOf<Vector4>());

    public void Record(CommandList commands, GraphicsBuffer buffer, in T values)
    {
        var data = MemoryMarshal.Cast<T, Vector4>(new ReadOnlySpan<T>(in values));
        for (var i = 0; i < vectors.Length; i++)
        {
            commands.SetGlobalVector(vectors[i], data[i]);
        }

        var matrixData = MemoryMarshal.Cast<Vector4, Matrix4x4>(data[vectors.Length..]);
        for (var i = 0; i < matrices.Length; i++)
        {
            commands.SetGlobalMatrix(matrices[i], matrixData[i]);
        }

        commands.SetBufferData(buffer, data);
        commands.SetGlobalBuffer(block, buffer);
    }
}
