using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Lets saved maps be keyed by instance id, written as hexadecimal text.</summary>
public sealed class InstanceIdConverter : ISvIdConverter<uint>
{
    public string ConvertTo(uint value) => SimWorldUtil.InstanceIdToString(value);

    public uint ConvertFrom(string? str) => SimWorldUtil.SpanToInstanceId(str);

    public bool IsIdOf(uint value, ReadOnlySpan<char> id) =>
        id.SequenceEqual(SimWorldUtil.InstanceIdToSpan(value, stackalloc char[SimWorldUtil.MaxIdLength]));
}
