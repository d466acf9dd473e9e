using System.Buffers;
using System.Text;

namespace Lumwick.Platform;

/// <summary>Keeps the body in memory. It is the only handler that also takes the body of an error status.</summary>
public sealed class MemoryBody : BodyHandler
{
    private ArrayBufferWriter<byte>? _received;

    /// <summary>What arrived; null until the request is done.</summary>
    public byte[]? Data { get; private set; }

    public string? Text => Data is null ? null : Encoding.UTF8.GetString(Data).TrimStart('\uFEFF');

    private protected override void OnWrite(ReadOnlySpan<byte> bytes) => (_received ??= new()).Write(bytes);

    private protected override void OnClose(bool succeeded)
    {
        Data = _received?.WrittenSpan.ToArray() ?? [];
        _received = null;
    }
}
