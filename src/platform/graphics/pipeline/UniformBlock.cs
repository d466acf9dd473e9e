using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The shader names of a structure that consists of vectors followed by matrices.</summary>
internal sealed class UniformBlock<T>(PropertyId block, PropertyId[] vectors, PropertyId[] matrices)
    where T : unmanaged
{
    // The global values of the members, vectors first, found once and kept while the globals let go of none: the overlay
    // sets them every frame. A frame that takes a temporary texture lets go of one, so they are found again in place.
    private readonly PropertyValue[] _globals = new PropertyValue[vectors.Length + matrices.Length];
    private int _generation = -1;

    public string Name => block.Name;

    /// <summary>Each member's bytes, as std140 lays out vectors followed by matrices.</summary>
    public BlockMember[] Layout { get; } =
    [
        .. vectors.Select((vector, i) => new BlockMember(vector.Name, i * 16, 16)),
        .. matrices.Select((matrix, i) => new BlockMember(matrix.Name, vectors.Length * 16 + i * 64, 64)),
    ];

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
        var globals = GlobalValues();
        var floats = MemoryMarshal.Cast<Vector4, float>(data);
        const int vectorFloats = 4, matrixFloats = 16;
        for (var i = 0; i < vectors.Length; i++)
        {
            globals[i].Set(floats.Slice(i * vectorFloats, vectorFloats));
        }

        var matrixData = floats[(vectors.Length * vectorFloats)..];
        for (var i = 0; i < matrices.Length; i++)
        {
            globals[vectors.Length + i].Set(matrixData.Slice(i * matrixFloats, matrixFloats));
        }

        buffer.SetData(data);
        Shader.Globals.SetBuffer(block, buffer);
    }

    private PropertyValue[] GlobalValues()
    {
        var globals = Shader.Globals;
        if (_generation == globals.Generation)
        {
            return _globals;
        }

        for (var i = 0; i < vectors.Length; i++)
        {
            _globals[i] = globals.Edit(vectors[i]);
        }

        for (var i = 0; i < matrices.Length; i++)
        {
            _globals[vectors.Length + i] = globals.Edit(matrices[i]);
        }

        _generation = globals.Generation;
        return _globals;
    }
}
