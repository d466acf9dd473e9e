namespace Lumwick.Platform.Tests;

/// <summary>A copy of a multisampled depth that waits for its samples is made before anything reads it.</summary>
public sealed class WaitingCopyTests : Stage
{
    private const int Side = 8;

    private readonly CommandList _commands = new() { Name = "waiting copies" };

    [Theory]
    [InlineData("#ztest LessEqual", 0f)]
    [InlineData("#ztest Always", 1f)]
    public void A_draw_that_tests_against_a_copied_depth_sees_the_copy(string state, float shown)
    {
        var depth = new RenderTexture(
            new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8) { Samples = 4 });
        var copy = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8));
        var output = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8));

        // The copy holds the far plane before it takes the nearer depth; a quad in the middle of the range lies between them.
        _commands.SetRenderTarget(output, copy);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 1f);
        _commands.SetRenderTarget(new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }), depth);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 0.25f);
        _commands.CopyTexture(depth, copy);
        _commands.SetRenderTarget(output, copy);
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, new Material(Shader.Parse(
            $"#include \"Blit.glsl\"\n{state}\n#fragment\nvoid main() {{ outColor = vec4(1.0); }}", "tested.shader")));
        Graphics.Execute(_commands);
        Assert.Equal(shown, output.ReadBack().GetPixel(4, 4).r, 0.01f);
    }

    /// <summary>A copy of a multisampled depth with stencil holds the stencil as well, which a later stencil test reads.</summary>
    [Theory]
    [InlineData(5, 1f)]
    [InlineData(6, 0f)]
    public void A_copy_of_a_multisampled_depth_and_stencil_holds_its_stencil(int reference, float shown)
    {
        var depth = new RenderTexture(
            new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8) { Samples = 4 });
        var copy = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8));
        var output = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8));

        _commands.SetRenderTarget(output, copy);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 1f, stencil: 0);
        _commands.SetRenderTarget(new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }), depth);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 1f, stencil: 5);
        _commands.CopyTexture(depth, copy);
        _commands.SetRenderTarget(output, copy);
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, new Material(Shader.Parse(
            $"#include \"Blit.glsl\"\n#ztest Always\n#stencil {reference} Equal\n#fragment\nvoid main() {{ outColor = vec4(1.0); }}",
            "masked.shader")));
        Graphics.Execute(_commands);
        Assert.Equal(shown, output.ReadBack().GetPixel(4, 4).r, 0.01f);
    }
}
