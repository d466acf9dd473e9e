/*
 * Finds the checkout by walking up from the folder of the test binaries until one holds Orvu.slnx,
 * and keeps the path once found.
 */
namespace Lumwick.Testing;

/// <summary>The checkout in which the tests run.</summary>
public static class Repository
{
    public static string Root => field ??= FindRoot();

    private static string FindRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Orvu.slnx")))
            root = root.Parent ?? throw new DirectoryNotFoundException("The tests do not run inside the repository.");

        return root.FullName;
    }
}
