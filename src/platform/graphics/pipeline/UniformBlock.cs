using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The shader names of a structure that consists of vectors followed by matrices.</summary>
internal sealed class UniformBlock<T>(PropertyId block, PropertyId[] vectors, PropertyId[] matrices)
    where T : unmanaged
{
    public static GraphicsBuffer CreateBuffer() => new(Unsafe.SizeOf<T>() / Unsafe.SizeOf<Vector4>(), Unsafe.SizeOf<Vector4>());

    /// <summary>Records the values as one command, which sets them as single globals and as the block.</summary>
    public void Record(CommandList commands, GraphicsBuffer buffer, in T values)
    {
        GraphicsBuffer.CheckFitsBlock(block, buffer);
        commands.SetUniformBlock(this, buffer, values);
    }

    /// <summary>Sets the values as single globals, and as the block that the buffer then holds.</summary>
    public void Apply(GraphicsBuffer buffer, in T values)
    {
        var data = MemoryMarshal.Cast<T, Vector4>(new ReadOnlySpan<T>(in values));
        for (var i = 0; i < vectors.Length; i++)
        {
            Shader.Globals.SetVector(vectors[i], data[i]);
        }

        var matrixData = MemoryMarshal.Cast<Vector4, Matrix4x4>(data[vectors.Length..]);
        for (var i = 0; i < matrices.Length; i++)
        {
            Shader.Globals.SetMatrix(matrices[i], matrixData[i]);
        }

        buffer.SetData(data);
        Shader.Globals.SetBuffer(block, buffer);
    }
}
