/*
 * Exercises the art components by placing them in a drawn scene, letting host time pass and
 * reading back offsets, transforms, light maps and pixels. Where a component acts as soon as it
 * becomes active, the test builds its node inactive, fills in the fields and only then activates
 * it; in the other order it would start with default values. Times are chosen to fall clearly
 * between two events, so that a frame more or less does not change the outcome.
 */
using Art;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ArtComponents;

public sealed class ArtComponentTests : Scene
{
    /// <summary>
    /// A manual shake with a delay of 0 runs unasked, one with 0.5 never starts, and an automatic
    /// one starts after its delay. The second wait ends at 1.6 seconds, well past the latest end of
    /// 0.5 delay + 0.5 duration = 1.
    /// </summary>
    [Theory]
    [InlineData(SfxToolBase.TriggerType.Manual, 0, 1)]
    [InlineData(SfxToolBase.TriggerType.Manual, 0.5, 0)]
    [InlineData(SfxToolBase.TriggerType.Automatic, 0.5, 1)]
    public void A_shake_starts_at_once_without_a_delay_and_only_an_automatic_one_waits_for_it(
        SfxToolBase.TriggerType type, float delay, int shakes)
    {
        var (shake, target) = AddShake(type, delay);
        var completed = 0;
        shake.OnComplete.AddListener(() => completed++);
        Host.Advance(0.1);
        var movedEarly = target.Transform.localPosition != Vector3.Zero;
        Host.Advance(1.5);

        Assert.Equal(shakes, completed);
        // After 0.1 seconds only a shake without delay can have moved the target.
        Assert.Equal(delay <= 0, movedEarly);
        // The target was created at the origin, so a finished shake must have brought it back to
        // zero.
        var rest = target.Transform.localPosition;
        Assert.True(rest.Magnitude < 1e-4f, $"The shaken node rests at {rest}.");
    }

    [Fact]
    public void A_manual_shake_runs_on_trigger_and_a_re_enabled_automatic_one_waits_its_delay_again()
    {
        var (manual, _) = AddShake(SfxToolBase.TriggerType.Manual, 1);
        // Twice the delay goes by, which shows that a manual shake is not merely late.
        Host.Advance(2);
        Assert.Null(manual.Shake);
        manual.Trigger();
        Assert.NotNull(manual.Shake);

        var (automatic, _) = AddShake(SfxToolBase.TriggerType.Automatic, 0.5f);
        Host.Advance(0.3);
        automatic.Enabled = false;
        automatic.Enabled = true;
        // By now 0.6 seconds have passed since the start but only 0.3 since re-enabling, so a
        // delay that was not restarted would show here.
        Host.Advance(0.3);
        Assert.Null(automatic.Shake);
        // Now 0.6 seconds after re-enabling, the shake is past its 0.5 delay and about 0.1 into
        // its 0.5 duration, so it is still running.
        Host.Advance(0.3);
        Assert.NotNull(automatic.Shake);
    }

    [Fact]
    public void A_shake_with_nothing_to_shake_only_logs()
    {
        var (shake, _) = AddShake(SfxToolBase.TriggerType.Manual, 1);
        shake.target = null;
        shake.Trigger();
        // Taking the entry also clears it from the log; left there, it would fail the test on
        // disposal.
        Assert.Equal("找不到可震动的对象", Assert.Single(TakeFailures()).Message);
        Assert.Null(shake.Shake);
    }

    [Fact]
    public void Texture_offsets_scroll_and_wrap_and_a_still_axis_takes_its_speed_once()
    {
        var cube = AddCube(Color.White, new Vector3(0, 0, 5));
        var uv = cube.Node.AddComponent<UV_Animation>();
        (uv.USpeed, uv.VAnimation, uv.VSpeed) = (0.5f, false, 0.2f);
        var material = cube.Material;
        material.SetTextureOffset("_MainTex", new Vector2(0.7f, 0.1f));
        Host.Step();

        Host.Advance(1);
        // One second at 0.5 gives 0.5, so scrolling does not add to the 0.7 set on the material.
        // The tolerance leaves room for the extra frame stepped before.
        Assert.Equal(0.5f, material.GetTextureOffset("_MainTex").x, 0.02f);
        Assert.Equal(0.1f, material.GetTextureOffset("_MainTex").y);

        Host.Advance(1.05);
        // After about 2.05 seconds the sum is 1.025, which wraps to 0.025; the range allows for
        // single frames.
        Assert.InRange(material.GetTextureOffset("_MainTex").x, 0, 0.05f);

        uv.VSpeed = 0.3f;
        // One frame is enough, as an axis that does not scroll takes the changed speed itself as
        // its offset, not multiplied by time.
        Host.Step();
        Assert.Equal((0.3f, 0.3f), (material.GetTextureOffset("_MainTex").y, uv.n_offset.y));
    }

    [Fact]
    public void A_template_reuses_a_light_map_the_scene_has_and_appends_the_new_ones_in_order()
    {
        var (shared, first, second) = (new Texture2D(4, 4), new Texture2D(4, 4), new Texture2D(4, 4));
        var existing = new Texture2D(4, 4);
        RenderSettings.LightMaps = [new LightMapData { Color = existing }, new LightMapData { Color = shared }];

        var template = new SceneNode("Template");
        template.SetActive(false);
        var saver = template.AddComponent<TemplateLightMapSaver>();
        // This query is lazy and creates a cube for each entry, so it must be enumerated only
        // once, as the assignment below does.
        var renderers = new[] { 0, 1, 2, 1 }.Select(index => (Index: index, Renderer: AddCube(Color.White, Vector3.Zero)));
        saver.m_RendererInfo = [.. renderers.Select(entry => new TemplateLightMapSaver.RendererInfo
        {
            renderer = entry.Renderer, lightmapIndex = entry.Index, lightmapOffsetScale = new Vector4(0.5f, 0.5f, entry.Index, 0),
        })];
        saver.m_Lightmaps = [first, shared, second];
        template.SetActive(true);

        // The shared map keeps its place at index 1, and the two unknown ones follow the scene's
        // maps in the template's order.
        Assert.Equal([existing, shared, first, second], RenderSettings.LightMaps.Select(map => map.Color));
        // The template's indices 0, 1, 2 become 2, 1, 3, so renderers with 0, 1, 2, 1 end up with
        // 2, 1, 3, 1.
        Assert.Equal([2, 1, 3, 1], saver.m_RendererInfo.Select(info => info.renderer!.LightMapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 2, 0), saver.m_RendererInfo[2].renderer!.LightMapScaleOffset);
        Assert.Equal(LightMapMode.NonDirectional, RenderSettings.LightMapMode);
    }

    [Fact]
    public void A_template_in_a_scene_without_light_maps_brings_its_own_and_a_child_takes_its_parents()
    {
        var maps = new Texture[] { new Texture2D(4, 4), new Texture2D(4, 4) };
        var parent = new SceneNode("Template");
        parent.SetActive(false);
        parent.AddComponent<TemplateLightMapSaver>().m_Lightmaps = maps;
        var child = new SceneNode("Part");
        child.Transform.SetParent(parent.Transform);
        var cube = AddCube(Color.White, Vector3.Zero);
        // The child is given no light maps of its own, so its index 1 can only refer to the
        // parent's list.
        child.AddComponent<TemplateLightMapSaver>().m_RendererInfo = [new() { renderer = cube, lightmapIndex = 1 }];
        // Activating the parent also activates the child, so both savers run with their fields
        // filled in.
        parent.SetActive(true);

        Assert.Equal(maps, RenderSettings.LightMaps.Select(map => map.Color));
        Assert.Equal(1, cube.LightMapIndex);
    }

    [Fact]
    public void Rotating_and_facing_the_camera_turn_the_node_as_set()
    {
        // Marks the scene's camera as the main one before the billboard gets its first frame.
        Camera.Node.Tag = Camera.MainTag;
        var spinner = new SceneNode("Spinner").AddComponent<EffectAutoRotating>();
        spinner.XYZspeed = new Vector3(0, 90, 0);
        var billboard = new SceneNode("Billboard");
        billboard.Transform.position = new Vector3(0, -3, 10);
        billboard.AddComponent<ModleLookAtCamera>();
        Camera.Transform.position = new Vector3(10, 5, 10);
        Host.Advance(1);

        // A quarter turn about y in one second takes forward from +z to +x. The tolerance of 0.05
        // is roughly 3 degrees, for the last frame's share.
        Assert.True(Vector3.Distance(spinner.Transform.Forward, Vector3.Right) < 0.05f, $"{spinner.Transform.Forward}");
        var facing = billboard.Transform.Forward;
        // From the billboard to the camera is (10, 8, 0). The height is left out, so the node
        // turns about y only and faces (1, 0, 0).
        Assert.True(Vector3.Distance(facing, Vector3.Right) < 1e-4f, $"The billboard faces {facing}.");
    }

    [Fact]
    public void The_graffiti_mask_gains_a_stroke_each_interval_and_loses_them_backwards_when_switched_off()
    {
        var rig = new SceneNode("Graffiti");
        rig.SetActive(false);
        // Far to the side, so that the strokes stay out of the main camera's picture.
        rig.Transform.position = new Vector3(100, 0, 0);
        var graffiti = rig.AddComponent<GraffitiTextureAnimation>();
        graffiti.Doodletime = 0.5f;
        foreach (var x in new[] { -0.25f, 0.25f })
        {
            var stroke = AddCube(Color.Black, new Vector3(100 + x, 0, 0));
            // Each stroke is half a unit wide, so the two cover 99.5 to 100 and 100 to 100.5
            // without overlapping.
            stroke.Transform.localScale = new Vector3(0.5f, 1, 0.1f);
            stroke.Node.SetActive(false);
            graffiti.GraffitiObjects.Add(stroke.Node);
        }

        var result = AddCube(Color.White, new Vector3(0, 0, 5));
        graffiti.ResultsObjects.Add(result.Node);
        rig.SetActive(true);
        Host.Step(3);
        Assert.Same(graffiti.GraffitiRT, result.Material.GetTexture("_MaskTex"));
        var capture = graffiti.CameraGo!.GetComponent<Camera>()!;
        Assert.Equal(("GraffitiCame", 0.5f, 2f), (capture.Node.Name, capture.OrthographicSize, capture.FarClip));

        // Just past one interval of 0.5: the first stroke is shown and the second is not yet due.
        Host.Advance(0.55);
        Assert.Equal([true, false], graffiti.GraffitiObjects.Select(stroke => stroke.ActiveSelf));
        var mask = graffiti.GraffitiRT!.ReadBack();
        Save(mask, "graffiti-mask");
        // Column 64 lies on the left stroke, already black, and column 192 where the right one is
        // still missing.
        Assert.Equal((Color.Black, Color.White), (mask.GetPixel(64, 128), mask.GetPixel(192, 128)));

        Host.Advance(0.5);
        Assert.Equal([true, true], graffiti.GraffitiObjects.Select(stroke => stroke.ActiveSelf));
        // Disabling does not stop the animation but turns it round: the stroke shown last goes
        // first, again one per interval.
        graffiti.Enabled = false;
        Host.Advance(0.55);
        Assert.Equal([true, false], graffiti.GraffitiObjects.Select(stroke => stroke.ActiveSelf));
        Host.Advance(0.5);
        Assert.Equal([false, false], graffiti.GraffitiObjects.Select(stroke => stroke.ActiveSelf));

        graffiti.Enabled = true;
        rig.Destroy();
        // Lets a frame pass after the destruction, so that anything it logs is still caught when
        // the scene is disposed.
        Host.Step();
    }

    [Fact]
    public void A_material_bakes_its_result_once_into_a_texture_the_node_shows()
    {
        const string invert = """
            #shader Test/Invert
            #include "Blit.glsl"
            #fragment
            void main() { outColor = vec4(1.0 - texture(_MainTex, uv).rgb, 1.0); }
            """;
        var source = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        source.SetPixels([.. Enumerable.Repeat(new Color32(255, 0, 0, 255), 8)]);
        // One corner differs from the rest, so a result that is mirrored or turned over would be
        // noticed. Point filtering keeps the colours of neighbouring texels apart.
        source.SetPixel(3, 1, Color.White);
        var cube = AddCube(Color.White, new Vector3(0, 0, 5));
        cube.Node.SetActive(false);
        var bake = cube.Node.AddComponent<SaveMaterialResults>();
        (bake.SourceTex, bake.ProcessingMaterial) = (source, new Material(Shader.Parse(invert, "invert.shader")));
        cube.Node.SetActive(true);

        // Read without stepping a frame: the baking is done by the time SetActive returns.
        var baked = bake.ResultsTex!;
        Assert.Equal((4, 2), (baked.Width, baked.Height));
        // Inverting turns red into cyan and the white corner into black.
        Assert.Equal((Color.Cyan, Color.Black), (baked.GetPixel(0, 0), baked.GetPixel(3, 1)));
        Assert.Same(baked, cube.Material.GetTexture("_MainTex"));
        Assert.Null(bake.getTexture2d(null));
    }

    /// <summary>
    /// Builds a shake of 0.5 seconds on one node that moves another. The node is inactive while the
    /// fields are set, because activation is what starts the shake or its delay.
    /// </summary>
    private static (SfxShake Shake, SceneNode Target) AddShake(SfxToolBase.TriggerType type, float delay)
    {
        var target = new SceneNode("Shaken");
        var node = new SceneNode("Shake");
        node.SetActive(false);
        var shake = node.AddComponent<SfxShake>();
        (shake.triggerType, shake.triggerDelay, shake.target) = (type, delay, target);
        (shake.duration, shake.strength) = (0.5f, 2);
        node.SetActive(true);
        return (shake, target);
    }
}
