namespace Lumwick.Platform;

/// <summary>Something that the device holds for the platform.</summary>
public interface IDeviceObject : IDisposable
{
    /// <summary>Names the object in the device's debugging tools and in recorded calls.</summary>
    void SetLabel(string label)
    {
    }
}

/// <summary>The pixels of a texture on the device.</summary>
public interface IDeviceTexture : IDeviceObject
{
    void SetPixels(ReadOnlySpan<byte> pixels);

    void SetSampling(FilterMode filter, WrapMode wrap);

    void GenerateMipmaps();
}

/// <summary>The vertices and indices of a mesh on the device.</summary>
public interface IDeviceMesh : IDeviceObject
{
    /// <summary>Forgets where every attribute comes from, before the streams are set anew.</summary>
    void ClearStreams();

    void SetStream(int stream, VertexLayout layout, ReadOnlySpan<byte> vertices);

    void SetIndices(int subMesh, MeshTopology topology, ReadOnlySpan<int> indices);

    /// <summary>
    /// Brings a stream that was set before with this layout up to date: the vertices are all of it, and only the byte ranges
    /// written have changed. A device that keeps no copy sets it whole.
    /// </summary>
    void WriteStream(
        int stream, VertexLayout layout, ReadOnlySpan<byte> vertices, ReadOnlySpan<(int Start, int End)> written) =>
        SetStream(stream, layout, vertices);

    /// <summary>As <see cref="WriteStream"/>, for a sub-mesh's indices, whose count may have changed too.</summary>
    void WriteIndices(
        int subMesh, MeshTopology topology, ReadOnlySpan<int> indices, ReadOnlySpan<(int Start, int End)> written) =>
        SetIndices(subMesh, topology, indices);
}

/// <summary>A block of shader data on the device.</summary>
public interface IDeviceBuffer : IDeviceObject
{
    /// <summary>Gives the buffer new storage of the data's size, holding the data.</summary>
    void SetData(ReadOnlySpan<byte> data);

    /// <summary>
    /// Overwrites the start of the storage that <see cref="SetData"/> gave, keeping the rest as shaders left it. Before any
    /// storage was given, gives storage of the data's size, as <see cref="SetData"/> does.
    /// </summary>
    void SetStart(ReadOnlySpan<byte> data);

    /// <summary>Reads what shaders have written; a device that runs no shaders leaves the bytes as they are.</summary>
    void GetData(Span<byte> data);
}

/// <summary>What a compiled program expects for one of its inputs.</summary>
public enum ShaderInputKind
{
    Floats,
    Integer,
    Texture,

    /// <summary>A uniform block, fed by a constant buffer.</summary>
    Buffer,

    /// <summary>A texture that the program reads and writes by pixel, without filtering.</summary>
    Image,

    /// <summary>A storage block, fed by a structured or raw buffer.</summary>
    StorageBuffer,

    /// <summary>A multisampled texture that the program fetches sample by sample, without resolving it first.</summary>
    Samples,
}

/// <summary>A value that a compiled program reads.</summary>
public readonly record struct ShaderInput(string Name, ShaderInputKind Kind);

/// <summary>One compiled shader variant. Its setters take a position in <see cref="Inputs"/> and serve the next draw.</summary>
public interface IDeviceProgram : IDeviceObject
{
    IReadOnlyList<ShaderInput> Inputs { get; }

    /// <summary>Missing numbers read as zero, and surplus ones are dropped.</summary>
    void SetFloats(int input, ReadOnlySpan<float> values);

    void SetInteger(int input, int value);

    void SetTexture(int input, IDeviceTexture texture);

    void SetBuffer(int input, IDeviceBuffer? buffer);

    /// <summary>Binds one mipmap level of a texture, all its layers, for reading and writing.</summary>
    void SetImage(int input, IDeviceTexture texture, int mipLevel);
}

/// <summary>One of the two halves of a program.</summary>
public enum ShaderStage
{
    Vertex,
    Fragment,
    Compute,
}

/// <summary>The device refused a shader. <see cref="Line"/> counts in the text it was given, and is 0 when unknown.</summary>
public sealed class ShaderCompileException(ShaderStage stage, int line, string message) : Exception(message)
{
    public ShaderStage Stage { get; } = stage;

    public int Line { get; } = line;
}
