namespace Orvu.Packer;

/// <summary>The sources cannot be packed. Each problem is a line that starts with its file and place.</summary>
public sealed class PackException(params IReadOnlyList<string> problems) : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems => problems;

    internal static void ThrowIfAny(IEnumerable<string> problems)
    {
        if (problems.Distinct().ToList() is [_, ..] found)
            throw new PackException(found);
    }
}
