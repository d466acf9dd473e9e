namespace Orvu.Packer;

/// <summary>A source file that has loaded without fault, in the form that a bundle holds.</summary>
/// <param name="Types">The full names of the types that it loads as.</param>
/// <param name="Uses">The other source files that it refers to.</param>
internal sealed record ImportedAsset(string Path, byte[] Bytes, IReadOnlyList<string> Types, IReadOnlyList<string> Uses);
