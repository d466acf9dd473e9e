namespace Orvu.Packer;

/// <summary>What packing a sub-app takes besides its sources.</summary>
public sealed record PackOptions
{
    /// <summary>The sources that "builtin:" references name. Without them, the running engine's built-in resources.</summary>
    public string? BuiltInFolder { get; init; }

    /// <summary>The bytes of an assembly that is already built, to pack instead of compiling "code/".</summary>
    public byte[]? Assembly { get; init; }
}
