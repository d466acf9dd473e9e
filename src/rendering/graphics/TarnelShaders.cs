namespace Tarnel.Rendering;

/// <summary>
/// The shader files that come with the render framework. A shader "Hidden/Tarnel/Copy Color" is the file "Copy Color.shader";
/// it is read when it is first looked for and then known to the engine by its name.
/// </summary>
public static class TarnelShaders
{
    private const string ResourcePrefix = "Tarnel/";

    /// <summary>The shader of that name: a loaded one, else the framework's own file of it; null when neither exists.</summary>
    public static Shader? Find(string name)
    {
        if (Shader.Find(name) is { } known)
        {
            return known;
        }

        var file = ResourcePrefix + name[(name.LastIndexOf('/') + 1)..] + Shader.FileExtension;
        return Read(file) is { } text ? Parse(text, file) : null;
    }

    /// <summary>
    /// The compute shader of that name: a loaded one, else the framework's own file of it; null when neither exists.
    /// </summary>
    public static ComputeShader? FindCompute(string name)
    {
        if (ComputeShader.Find(name) is { } known)
        {
            return known;
        }

        var file = ResourcePrefix + name[(name.LastIndexOf('/') + 1)..] + ComputeShader.FileExtension;
        return Read(file) is { } text ? ComputeShader.Parse(text, file, static include => Read(ResourcePrefix + include)) : null;
    }

    /// <summary>
    /// Reads a shader that may include the framework's files, such as "FullScreen.glsl" for full-screen passes, besides the
    /// engine's own.
    /// </summary>
    public static Shader Parse(string text, string file) =>
        Shader.Parse(text, file, static include => Read(ResourcePrefix + include));

    private static string? Read(string resource)
    {
        using var stream = typeof(TarnelShaders).Assembly.GetManifestResourceStream(resource);
        using var reader = stream is null ? null : new StreamReader(stream);
        return reader?.ReadToEnd();
    }
}
