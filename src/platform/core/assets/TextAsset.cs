using System.Text;

namespace Lumwick.Platform;

/// <summary>A file's content as it is.</summary>
public sealed class TextAsset(byte[] bytes) : EngineObject
{
    public byte[] Bytes => bytes;

    /// <summary>The content as UTF-8, less its byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
}
