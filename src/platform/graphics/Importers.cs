using System.Text;
using Lumwick.Platform;

[assembly: AssetImporter(typeof(TextureImporter), typeof(Texture2D), ".png", ".jpg", ".jpeg", ".svg")]
[assembly: AssetImporter(typeof(SpriteImporter), typeof(Sprite), ".png", ".jpg", ".jpeg", ".svg")]
[assembly: AssetImporter(typeof(ShaderImporter), typeof(Shader), Shader.FileExtension)]
[assembly: AssetImporter(typeof(ComputeShaderImporter), typeof(ComputeShader), ComputeShader.FileExtension)]

namespace Lumwick.Platform;

/// <summary>An ".svg" file must come through the packer, which puts its picture in place of its text.</summary>
internal sealed class TextureImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => Texture2D.Decode(file.Bytes, file.Name);
}

/// <summary>An image file that is asked for as a sprite gives one of the whole picture.</summary>
internal sealed class SpriteImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => new Sprite(file.Load<Texture2D>(file.Path));
}

internal sealed class ShaderImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => ShaderFile.Parse(file, Shader.Parse);
}

internal sealed class ComputeShaderImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => ShaderFile.Parse(file, ComputeShader.Parse);
}

/// <summary>Includes are looked for beside the shader's file, then among the built-in ones.</summary>
internal static class ShaderFile
{
    public static EngineObject Parse(AssetFile file, Func<string, string, Func<string, string?>, EngineObject> parse)
    {
        var folder = file.Path[..(file.Path.LastIndexOf('/') + 1)];
        return parse(TextOf(file)!, file.Path, include => TextOf(file.Open(folder + include)));
    }

    private static string? TextOf(AssetFile? file) =>
        file is null ? null : Encoding.UTF8.GetString(file.Bytes).TrimStart('\uFEFF');
}
