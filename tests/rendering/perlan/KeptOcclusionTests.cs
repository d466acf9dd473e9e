using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// The kept ambient occlusion stands where its temporary stood: readable by that temporary's name while the camera draws, and
/// back in the pool of temporaries, to be freed, once the camera draws without it; what vouched for the depth it read lets go of
/// the meshes drawn.
/// </summary>
public sealed class KeptOcclusionTests : PerlanScene
{
    public KeptOcclusionTests()
    {
        LightScenes.AddOcclusionCorner(Camera);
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
        DrawFrames(10);

        var occluded = Capture();
        var withOcclusion = Texture.Count;
        Perlan.AmbientType = AMBIENT_TYPES.NONE;
        DrawFrames(30);

        // The occlusion and the temporary of its blur.
        Assert.Equal(withOcclusion - 2, Texture.Count);

        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        Assert.Equal(0, Scene.Difference(occluded, Capture()));
    }

    [Theory]
    [InlineData(AMBIENT_TYPES.SCREEN_SPACE)]
    [InlineData(AMBIENT_TYPES.NONE)]
    public void A_mesh_drawn_into_the_depth_is_not_kept_alive_once_the_camera_stops_drawing_depth(AMBIENT_TYPES ambient)
    {
        Perlan.AmbientType = ambient;
        var mesh = LightScenes.DrawnAndDestroyed(new Vector3(1, 0, 4), () => Capture());
        (Perlan.PreRenderedDepth, Perlan.AmbientType) = (false, AMBIENT_TYPES.NONE);
        DrawFrames(30);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(mesh.IsAlive, "Nothing holds the destroyed mesh.");
    }
}
