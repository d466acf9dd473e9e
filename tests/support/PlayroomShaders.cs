namespace Lumwick.Testing;

/// <summary>Reads the shaders of the playroom sub-app from its sources, with the includes that stand beside them.</summary>
public static class PlayroomShaders
{
    public static Shader Load(string path) =>
        Shader.Parse(File.ReadAllText(PathOf(path, ".shader")), path + ".shader", include => Beside(path, include));

    public static ComputeShader LoadCompute(string path) =>
        ComputeShader.Parse(File.ReadAllText(PathOf(path, ".compute")), path + ".compute", include => Beside(path, include));

    private static string PathOf(string path, string extension) =>
        Path.Combine(Repository.Root, "content", "playroom", path + extension);

    private static string? Beside(string path, string include)
    {
        var file = Path.Combine(Path.GetDirectoryName(PathOf(path, ""))!, include);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }
}
