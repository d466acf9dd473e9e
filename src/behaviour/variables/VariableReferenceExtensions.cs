using System.Diagnostics.CodeAnalysis;

namespace CobaltMarten;

/// <summary>Checks for handles that an author may have left empty.</summary>
public static class VariableReferenceExtensions
{
    public static bool CheckValid([NotNullWhen(true)] this VariableReferenceBase? vrb, bool writable = false) =>
        vrb is { IsValid: true } && !(writable && vrb.IsReadOnly);

    /// <summary>Refuses a handle that is usable but read-only. A missing or invalid one passes.</summary>
    public static void CheckWritable(this VariableReferenceBase? vrb)
    {
        if (vrb is { IsValid: true, IsReadOnly: true })
            throw new VariableInvalidException($"变量{vrb.Name}无法满足可写的要求");
    }
}
