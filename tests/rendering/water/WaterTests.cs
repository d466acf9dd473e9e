/*
 * Checks how a WaterController pours, stops, shrinks, hides and draws its drops, with Host.Advance
 * moving the time. AddController assembles the controller on an inactive node, activates it once
 * its settings are in and runs one step, so that a test starts with a filled waterList. From there
 * a test advances the time or changes settings, and counts the active drops. The rig test adds two
 * cameras through RigCamera, each on a layer of its own, and reads the colours of the captured
 * picture.
 */
using DropWater;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ScreenEffects;

public sealed class WaterTests : Scene
{
    [Fact]
    public void Two_hundred_drops_pour_for_ten_seconds_once_and_then_stop()
    {
        var controller = AddController(200, loopTime: 1);
        // 200 drops over ten seconds make one drop every 0.05 seconds, so about 100 are out after
        // five. The range leaves room for a drop at the very start and for the step that
        // AddController has already run.
        Host.Advance(5);
        Assert.InRange(ActiveDrops(controller), 99, 102);
        // The two checks of IsPouring close in on the end from both sides: 5 + 4.9 = 9.9 seconds
        // is just before it, and 0.2 more is just after.
        Host.Advance(4.9);
        Assert.True(controller.IsPouring);
        Host.Advance(0.2);
        Assert.False(controller.IsPouring);
        Assert.Equal(200, ActiveDrops(controller));
        Assert.All(controller.waterList, drop => Assert.Same(controller.WaterParent.Transform, drop.Transform.Parent));
    }

    [Theory]
    [InlineData(0, 3, false, 0)]
    [InlineData(-1, 3, true, 3)]
    [InlineData(-1, 0, false, 0)]
    public void The_loop_count_decides_how_long_the_stream_pours(int loopTime, int drops, bool stillPouring, int active)
    {
        var controller = AddController(drops, loopTime);
        // Within this second an endless pour (-1) has all three drops out and still runs, a loop
        // count of 0 lets none out, and an endless pour without drops has ended.
        Host.Advance(1);
        Assert.Equal(stillPouring, controller.IsPouring);
        Assert.Equal(active, ActiveDrops(controller));
    }

    [Fact]
    public void Stopping_and_continuing_goes_on_with_the_next_drop()
    {
        var controller = AddController(200, loopTime: 1);
        Host.Advance(1);
        controller.StopPourWater();
        // Counted after the stop, so that the second that follows must add nothing to it. Drops
        // that are already out stay active.
        var poured = ActiveDrops(controller);
        Host.Advance(1);
        Assert.Equal(poured, ActiveDrops(controller));
        controller.ContinuePourWater();
        // No time passes between continuing and counting, so the next drop has to come out within
        // the call itself. Drops come out in list order, which makes the count before the call the
        // index of that drop.
        Assert.Equal(poured + 1, ActiveDrops(controller));
        Assert.True(controller.waterList[poured].Active);
    }

    [Fact]
    public void Drops_taken_away_while_the_stream_pours_are_skipped_and_with_none_left_it_ends()
    {
        var controller = AddController(20, loopTime: -1);
        Host.Advance(0.3);
        // The list shrinks from 20 to 3 under a running pour, whose place in the list may then lie
        // behind the new end.
        controller.setting.particleCount = 3;
        controller.CreatorWater();
        Host.Advance(2);
        Assert.True(controller.IsPouring);
        Assert.Empty(TakeFailures());
        Assert.Equal(3, ActiveDrops(controller));

        // With none left the endless pour ends instead of spinning.
        controller.setting.particleCount = 0;
        controller.CreatorWater();
        Host.Advance(0.5);
        Assert.False(controller.IsPouring);
    }

    [Fact]
    public void Fewer_drops_after_a_reset_keep_the_first_return_ten_to_the_pool_and_destroy_the_rest()
    {
        var controller = AddController(200, loopTime: 1);
        // ToArray is needed because ResetGame changes waterList: a lazy Take or Skip would read
        // the list as it is afterwards.
        var kept = controller.waterList.Take(50).ToArray();
        var dropped = controller.waterList.Skip(50).ToArray();
        controller.setting.particleCount = 50;
        controller.ResetGame();
        Host.Step();
        Assert.Equal(kept, controller.waterList);
        // Of the 150 drops taken out, the first ten, entries 50 to 59 of the old list, go to the
        // pool under its own node, which leaves 150 - 10 = 140 to be destroyed.
        Assert.Equal(10, controller._waterPool!.IdleCount);
        Assert.Equal(140, dropped.Count(drop => drop.IsDestroyed));
        Assert.All(dropped.Take(10), drop => Assert.StartsWith("water_tempPool_", drop.Transform.Parent!.Node.Name));
    }

    [Fact]
    public void Drops_with_a_life_time_hide_after_it_and_each_controller_has_its_own_holder()
    {
        var first = AddController(2, loopTime: 1, lifeTime: 0.2f);
        var second = AddController(1, loopTime: 1);
        Host.Step();
        Assert.NotEqual(first.WaterParent.Name, second.WaterParent.Name);
        Host.Advance(0.6);
        // The first controller's drops have outlived their 0.2 seconds. The second has a life time
        // of 0, which sets no limit, so its drop still shows.
        Assert.Equal(0, ActiveDrops(first));
        Assert.Equal(1, ActiveDrops(second));
        Assert.Equal(
            [new Color(0, 0, 0, 1), new Color(0, 0, 0, 1)],
            first.ConvertToarrayOfSize(2, new Color(0, 0, 0, 1)));

        // The holder is fetched while the controller still exists. It has to go together with the
        // controller's node, or holders would pile up in the scene.
        var holder = first.WaterParent;
        first.Node.Destroy();
        Host.Step();
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void The_rig_takes_the_background_once_and_shows_it_through_the_poured_water()
    {
        const int backgroundLayer = 8;
        const int waterLayer = 9;
        // A culling mask has one bit for each layer, so 1 shows layer 0 alone and hides both the
        // background (1 << 8) and the water (1 << 9) from the main camera.
        Camera.CullingMask = 1;
        Camera.Node.Tag = Camera.MainTag;
        (Camera.BackgroundColor, Camera.Orthographic, Camera.OrthographicSize) = (Color.Black, true, 3);
        var backdrop = AddCube(Color.Green, new Vector3(0, 0, 8));
        backdrop.Node.Layer = backgroundLayer;
        backdrop.Transform.localScale = new Vector3(20, 20, 1);

        var rig = new SceneNode("Rig");
        // The rig stays inactive until both cameras and the renderer are assigned, so that
        // ImageController does not start without them.
        rig.SetActive(false);
        var background = RigCamera("Background camera", backgroundLayer, rig);
        var counter = background.Node.AddComponent<RenderCounter>();
        var water = RigCamera("Water camera", waterLayer, rig);
        var images = rig.AddComponent<ImageController>();
        (images.backgroundCollection, images.waterCollection) = (background, water);
        images.waterRenderer = AddCube(Color.White, new Vector3(0, 0, 6), ScreenScene.PlayroomShader("Water"));
        rig.SetActive(true);

        var controller = AddController(60, loopTime: 1, speed: 3, layer: waterLayer, images: images, scale: 1, edge: Color.Blue);
        controller.Transform.position = new Vector3(0, 1.5f, 6);
        Host.Advance(1);
        var picture = Capture();
        Save(picture, "water-rig");
        Save(water.RenderTexture!.ReadBack(), "water-drops");
        Save(background.RenderTexture!.ReadBack(), "water-background");
        var material = images.waterRenderer.Material;
        // One controller pours here, so it fills the first of ten slots. The other nine hold
        // fillers: -1 for the cutoffs and opaque black for the fresnels.
        Assert.Equal([0.5f, .. Enumerable.Repeat(-1f, 9)], material.GetArray<float>(PropertyId.Of("_cutoffs")).ToArray());
        var fresnels = material.GetArray<Color>(PropertyId.Of("_fresnels")).ToArray();
        Assert.Equal([Color.Blue, .. Enumerable.Repeat(new Color(0, 0, 0, 1), 9)], fresnels);
        // A whole second has passed, yet the background was drawn once, after which its camera's
        // node was switched off.
        Assert.Equal(1, counter.Renders);
        Assert.False(background.Node.ActiveSelf);
        // The main camera sees neither layer: green comes only through the water, from the one picture of the background.
        Assert.Contains(picture.GetPixels(), pixel => pixel.g > 100 && pixel.r < 60);
        Assert.Contains(picture.GetPixels(), pixel => pixel.b > 100 && pixel.r < 60);
        Assert.Equal(Color.Black, picture.GetPixel(0, 0));
    }

    private static CameraCollection RigCamera(string name, int layer, SceneNode rig)
    {
        // The orthographic size equals that of the main camera in the rig test, so both see the
        // same extent. The clear background leaves pixels without a drop or backdrop transparent.
        var camera = AddCamera(name, depth: -1);
        camera.Transform.SetParent(rig.Transform);
        (camera.CullingMask, camera.BackgroundColor) = (1 << layer, Color.Clear);
        (camera.Orthographic, camera.OrthographicSize) = (true, 3);
        return camera.Node.AddComponent<CameraCollection>();
    }

    private static int ActiveDrops(WaterController controller) => controller.waterList.Count(drop => drop.Active);

    private WaterController AddController(
        int drops, int loopTime, float lifeTime = 0, float speed = 0, int layer = 0, ImageController? images = null,
        float scale = 0.3f, Color? edge = null)
    {
        var template = new SceneNode("Drop");
        // The template stays inactive, so that it is no drop of its own in the scene.
        template.SetActive(false);
        template.AddComponent<RigidBody2D>();
        template.AddComponent<CircleCollider2D>();
        var sprite = template.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture2D(100, 100));
        sprite.SharedMaterial = new Material(ScreenScene.PlayroomShader("WaterDrop"));
        template.AddComponent<TrailRenderer>();

        var node = new SceneNode("Water");
        // Inactive until the settings below are in, since activation lets the controller start and
        // read them.
        node.SetActive(false);
        var controller = node.AddComponent<WaterController>();
        (controller.waterPfb, controller.loopTime, controller.imageController) = (template, loopTime, images);
        controller.setting.particleCount = drops;
        (controller.setting.particle.lifeTime, controller.setting.particle.speed) = (lifeTime, speed);
        (controller.setting.particle.layerStr, controller.setting.particle.localScale) = (layer.ToString(), scale);
        controller.setting.refracting.fresnelColor = edge ?? Color.White;
        controller.setting.particle.trail.startSize = -1;
        node.SetActive(true);
        // After this step waterList is filled, which the tests that read it straight away rely on.
        Host.Step();
        return controller;
    }

    private sealed class RenderCounter : SceneBehaviour, ICameraListener
    {
        public int Renders { get; private set; }

        public void OnPreCull(Camera camera)
        {
        }

        public void OnPreRender(Camera camera) => Renders++;
    }
}
