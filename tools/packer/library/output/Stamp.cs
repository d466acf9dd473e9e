using System.Text;

namespace Orvu.Packer;

/// <summary>A file beside an output that holds the fingerprint of its inputs, then lines about what was written.</summary>
internal sealed class Stamp(string outputPath)
{
    private readonly string _path = outputPath + ".stamp";

    /// <summary>Null when the output was made from other inputs, or never.</summary>
    public string[]? Read(string inputs) =>
        File.Exists(_path) && File.ReadAllLines(_path) is [var first, .. var lines] && first == inputs ? lines : null;

    public void Write(string inputs, IEnumerable<string> lines) =>
        AtomicFile.Write(_path, Encoding.UTF8.GetBytes(string.Join('\n', lines.Prepend(inputs))));
}
