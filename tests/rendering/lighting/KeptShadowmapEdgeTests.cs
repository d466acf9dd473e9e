using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// What the kept shadow map must still follow besides its casters' values: a buffer that goes away under a caster, and the
/// frames in which no light casts, after which the map goes back to the pool like any temporary texture and nothing of the
/// casters is held.
/// </summary>
public sealed class KeptShadowmapEdgeTests() : LitScene(256, 144)
{
    private static readonly PropertyId LiftBlock = "LiftBlock";

    /// <summary>Plain white, with a shadow lifted by the first value of a uniform block.</summary>
    private static Shader BlockCaster => field ??= LightScenes.LiftedCaster(
        "Block Caster", "layout(std140) uniform LiftBlock { vec4 _LiftBy; };", "_LiftBy.x");

    [Fact]
    public void A_caster_whose_buffer_is_disposed_casts_as_one_given_none()
    {
        var near = LightScenes.BuildShadowScene(Camera)[0];
        var buffer = new GraphicsBuffer(1, 16);
        buffer.SetData<Vector4>([new Vector4(0.8f, 0, 0, 0)]);
        near.SharedMaterial = new Material(BlockCaster);
        near.SharedMaterial.SetBuffer(LiftBlock, buffer);
        Capture();
        var lifted = Capture();

        buffer.Dispose();
        var disposed = Capture();
        near.SharedMaterial.SetBuffer(LiftBlock, null);
        var none = Capture();
        Assert.True(Pictures.Difference(lifted, none) > 20, "Without its block the shadow is not lifted.");
        Assert.Equal(0, Pictures.Difference(disposed, none));
    }

    [Fact]
    public void A_map_that_no_light_casts_into_goes_back_to_the_pool_and_comes_again_drawn_anew()
    {
        var lights = new List<Light>();
        LightScenes.BuildShadowScene(Camera);
        lights.AddRange(Scenes.FindComponents<Light>());
        var casting = lights.ToDictionary(light => light, light => light.Shadows);
        for (var i = 0; i < 10; i++)
        {
            Capture().DestroyNow();
        }

        var shadowed = Capture();
        var withMap = Texture.Count;
        lights.ForEach(light => light.Shadows = LightShadows.None);
        for (var i = 0; i < 30; i++)
        {
            Capture().DestroyNow();
        }

        Assert.Equal(withMap - 1, Texture.Count);

        // Taken again, the pool's texture holds nothing that can be vouched for.
        lights.ForEach(light => light.Shadows = casting[light]);
        Assert.Equal(0, Pictures.Difference(shadowed, Capture()));
    }

    [Fact]
    public void A_caster_destroyed_as_the_shadows_end_is_not_kept_alive()
    {
        LightScenes.BuildShadowScene(Camera);
        var lights = Scenes.FindComponents<Light>();
        var mesh = LightScenes.DrawnAndDestroyed(new Vector3(1, 1.5f, 5), () => Capture());
        foreach (var light in lights)
        {
            light.Shadows = LightShadows.None;
        }

        for (var i = 0; i < 30; i++)
        {
            Capture().DestroyNow();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(mesh.IsAlive, "Nothing holds the destroyed caster's mesh.");
    }
}
