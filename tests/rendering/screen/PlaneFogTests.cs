/*
 * Checks a fog mask that is drawn around units on the ground plane and published to shaders
 * through global names. AddManager and AddUnit set up the scene, a step draws the mask, and Fog
 * looks up the mask at a world position, where 1 is full fog and 0 is cleared. The manager's
 * instance and unit list are static, so the tests also check that they are emptied when the
 * manager goes.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ScreenEffects;

public sealed class PlaneFogTests : Scene
{
    /// <summary>
    /// Half the side of the fogged square: the map runs from -8 to 8 in x and z.
    /// </summary>
    private const int MapSize = 8;

    [Fact]
    public void Nine_units_draw_two_batches_and_clear_circles_where_they_stand()
    {
        var manager = AddManager();
        for (var i = 0; i < 9; i++)
        {
            // The nine units run from x = -6 to x = 6, 1.5 apart, so the ninth needs a second
            // batch of eight.
            AddUnit(new Vector3(-6 + i * 1.5f, 0, 4));
        }

        AddUnit(new Vector3(100, 0, 100));
        Host.Step();
        Assert.Equal(2, manager.LastBatchCount);
        Assert.Contains(PlaneFogManager.Constants.PlaneFog, Shader.GlobalKeywords);
        var mask = manager.FogTexture!.ReadBack();
        Save(mask, "plane-fog-mask");
        Assert.Equal(0, Fog(mask, new Vector3(-6, 0, 4)), 1);
        Assert.Equal(0, Fog(mask, new Vector3(6, 0, 4)), 1);
        Assert.Equal(1, Fog(mask, new Vector3(0, 0, -6)), 2);
        Assert.Same(manager.FogTexture, Shader.Globals.GetTexture(PlaneFogManager.Constants.PlaneFogTexture));
        Assert.Equal(new Vector4(1f / MapSize, 0, 0, 0), Shader.Globals.GetVector(PlaneFogManager.Constants.PlaneFogParams));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 1)]
    [InlineData(16, 2)]
    public void Units_draw_in_batches_of_eight(int units, int batches)
    {
        var manager = AddManager();
        for (var i = 0; i < units; i++)
        {
            AddUnit(new Vector3(0, 0, i * 0.1f));
        }

        Host.Step();
        Assert.Equal(batches, manager.LastBatchCount);
        // With no unit there is no batch, yet the mask must still exist and be full fog.
        if (units == 0)
        {
            Assert.Equal(1, manager.FogTexture!.ReadBack().GetPixel(3, 3).r, 2);
        }
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge_with_its_keyword_on()
    {
        var first = AddManager();
        AddUnit(Vector3.Zero);
        var second = new SceneNode("Second fog").AddComponent<PlaneFogManager>();
        Host.Step();
        Assert.Contains(TakeFailures(), entry => entry.Message == PlaneFogManager.DuplicateManager);
        // The duplicate is removed within the step, and its removal must not switch off the
        // keyword or instance that belong to the first.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, PlaneFogManager.Instance);
        Assert.Contains(PlaneFogManager.Constants.PlaneFog, Shader.GlobalKeywords);
        Assert.Single(PlaneFogManager.Units);

        first.FogTextureWidth = 32;
        Host.Step();
        Assert.Equal(32, first.FogTexture!.Width);
        first.Node.Destroy();
        Host.Step();
        Assert.DoesNotContain(PlaneFogManager.Constants.PlaneFog, Shader.GlobalKeywords);
        Assert.Null(PlaneFogManager.Instance);
        // The unit's node is still in the scene; the list is emptied because the manager went.
        Assert.Empty(PlaneFogManager.Units);
    }

    [Fact]
    public void The_ground_shader_blends_the_fog_colour_by_the_mask()
    {
        var manager = AddManager();
        manager.FogColor = Color.Red;
        AddUnit(new Vector3(0, 0, 0));
        (Camera.Orthographic, Camera.OrthographicSize) = (true, MapSize);
        // Looking straight down with an orthographic size of 8, the view is as high as the map,
        // and the unit at the origin falls on the middle pixel.
        Camera.Transform.position = new Vector3(0, 10, 0);
        Camera.Transform.rotation = Quaternion.Euler(90, 0, 0);
        var ground = new SceneNode("Ground");
        ground.Transform.localScale = new Vector3(40, 0.1f, 40);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        renderer.SharedMaterial = new Material(ScreenScene.PlayroomShader("FoggedGround")) { Color = Color.Green };
        Host.Step(2);
        var picture = Capture();
        Save(picture, "plane-fog-ground");
        picture.ShouldShow(Width / 2, Height / 2, Color.Green, 0.05f);
        picture.ShouldShow(4, 4, Color.Red, 0.05f);
    }

    /// <summary>
    /// Maps -8..8 to 0..1 and then to a texel. For x = -6, z = 4 on a 128 by 128 mask this is 0.125
    /// and 0.75, texel (16, 96). The point must lie below 8, as 8 itself gives 128, one past the
    /// last texel.
    /// </summary>
    private static float Fog(Texture2D mask, Vector3 world) => mask.GetPixel(
        (int)((world.x / MapSize * 0.5f + 0.5f) * mask.Width), (int)((world.z / MapSize * 0.5f + 0.5f) * mask.Height)).r;

    private static PlaneFogManager AddManager()
    {
        var manager = new SceneNode("Fog").AddComponent<PlaneFogManager>();
        (manager.FogShader, manager.MapSize, manager.FogTextureWidth, manager.FogTextureHeight) =
            (Shader.Find("Playroom/Screen/Plane Fog") ?? ScreenScene.PlayroomShader("PlaneFog"), MapSize, 128, 128);
        return manager;
    }

    private static void AddUnit(Vector3 position)
    {
        // The two radii of 0.5 keep the cleared spot small, so the sample at (0, 0, -6) stays well
        // clear of units at z = 4.
        var node = new SceneNode("Unit");
        node.Transform.position = position;
        var unit = node.AddComponent<PlaneFogUnit>();
        (unit.InnerRadius, unit.FadeRadius) = (0.5f, 0.5f);
    }
}
