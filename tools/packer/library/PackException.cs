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

    /// <summary>
    /// The same problems, each led by the sub-app's source folder unless it names a path in it already: the problems name their
    /// files within the folder, and among several sub-apps the folder tells which one.
    /// </summary>
    internal PackException Within(string sourceFolder) => new(
        [.. problems.Select(problem => problem.StartsWith(sourceFolder, StringComparison.Ordinal) ? problem : $"{sourceFolder}: {problem}")]);
}
