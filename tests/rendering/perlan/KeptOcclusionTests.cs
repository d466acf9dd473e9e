using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// The kept ambient occlusion stands where its temporary stood: readable by that temporary's name while the camera draws, and
/// back in the pool of temporaries, to be freed, once the camera draws without it.
/// </summary>
public sealed class KeptOcclusionTests : PerlanScene
{
    private static readonly Vector3 Corner = new(0, -1, 6);

    public KeptOcclusionTests()
    {
        var ambient = new SphericalHarmonicsL2();
        (ambient[0, 0], ambient[1, 0], ambient[2, 0]) = (0.8f, 0.8f, 0.8f);
        RenderSettings.AmbientProbe = ambient;
        Camera.Transform.position = new Vector3(0, 1.5f, 1);
        Camera.Transform.rotation = Quaternion.LookRotation(Corner - Camera.Transform.position);
        LightScenes.AddBox(new Vector3(0, -1.1f, 6), new Vector3(8, 0.2f, 8), Color.White);
        LightScenes.AddBox(new Vector3(0, 0.5f, 6.1f), new Vector3(8, 3, 0.2f), Color.White);
        (Perlan.PreRenderedDepth, Perlan.AmbientType) = (true, AMBIENT_TYPES.SCREEN_SPACE);
    }

    [Fact]
    public void A_shader_reads_the_occlusion_by_its_temporary_name_as_by_the_ambient_texture()
    {
        var reader = LightScenes.AddBox(new Vector3(0, 0.5f, 3), new Vector3(0.5f, 0.5f, 0.5f), Color.White);
        reader.SharedMaterial = new Material(Shader.Parse("""
            #shader Test/Occlusion Reader
            #include "Common.glsl"
            #pass Forward
            #tag DefaultUnlit
            #vertex
            void main() { gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            uniform sampler2D _SSAOTemp0;
            uniform sampler2D _AmbientTexture;
            void main()
            {
                vec2 uv = gl_FragCoord.xy / _ScreenParams.xy;
                outColor = vec4(texture(_SSAOTemp0, uv).r, texture(_AmbientTexture, uv).r, 0.0, 1.0);
            }
            """, "occlusion-reader.shader"));
        Capture();
        var point = Camera.WorldToViewportPoint(reader.Transform.position);
        var pixel = Capture().GetPixel((int)(point.x * Width), (int)(point.y * Height));
        Assert.True(pixel.g < 0.99f, $"The ambient texture holds occlusion there, {pixel.g}.");
        Assert.Equal(pixel.g, pixel.r, 0.01f);
    }

    [Fact]
    public void A_camera_that_stops_occluding_gives_the_occlusion_back_to_the_pool_which_frees_it()
    {
        for (var i = 0; i < 10; i++)
        {
            Capture().DestroyNow();
        }

        var occluded = Capture();
        var withOcclusion = Texture.Count;
        Perlan.AmbientType = AMBIENT_TYPES.NONE;
        for (var i = 0; i < 30; i++)
        {
            Capture().DestroyNow();
        }

        // The occlusion and the temporary of its blur.
        Assert.Equal(withOcclusion - 2, Texture.Count);

        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        Assert.Equal(0, Scene.Difference(occluded, Capture()));
    }
}
