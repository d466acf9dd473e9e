/*
 * Draws small lit scenes off screen and checks how lights reach the lit shader. LitScene supplies
 * the screen, camera and asset; each test builds its scene, sets the asset's switches, captures a
 * picture and then reads pixels, the lighting pass's counters or the number of compute dispatches.
 * A dispatch stands for one sorting of lights into tiles, so the count tells whether tiles were
 * built, kept or skipped. Several tests draw the scene again with per-object lists and use that
 * picture as the reference. The recorder counts from the moment it is attached or cleared, so its
 * place between captures matters.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>How the lights of a camera reach the lit shader: per object or per tile, with shadows while there is room.</summary>
public sealed class LightListTests : LitScene
{
    /// <summary>
    /// The renderer puts itself on the asset when it initializes its passes, so this can be read
    /// only after a first Capture.
    /// </summary>
    private TarnelLightingPass<LightingContext> Pass => Asset.Renderer!.Lighting;

    private void BuildTwentyLights() => LightScenes.BuildTwentyLights(Camera);

    [Fact]
    public void Tiles_and_per_object_lists_light_twenty_point_lights_alike()
    {
        // Per-object lists draw first, as Tiles starts out null. The recorder is attached after
        // that picture, so the count belongs to the tiled one alone.
        BuildTwentyLights();
        var perObject = Capture("lighting-20-per-object");
        Asset.Tiles = LightTilesManager.Resolution.Middle;
        var recorder = RecordingDevice.Attach();
        var tiled = Capture("lighting-20-tiles");
        // One dispatch proves that the tiles were really used; without it the test could compare
        // per-object lists with themselves.
        Assert.Equal(1, recorder.Count("dispatch"));
        Assert.Equal(20, Pass.NumVisibleLights);
        Assert.InRange(Scene.Difference(perObject, tiled), 0, 2);
        // Two black pictures would also agree, so the lit one must differ from an empty texture of
        // the same 160 x 90 size.
        Assert.True(Scene.Difference(perObject, new Texture2D(160, 90)) > 100, "The lights show.");
    }

    [Fact]
    public void The_kept_tiles_are_sorted_again_only_when_a_light_moves_or_the_device_changes()
    {
        var nodes = LightScenes.BuildTwentyLights(Camera);
        Asset.Tiles = LightTilesManager.Resolution.Middle;
        // This frame comes before the recorder. The next one shows the same scene and still
        // dispatches once, because attaching the recorder changed the device: that is the device
        // change of the test's name.
        Capture();
        var recorder = RecordingDevice.Attach();
        var first = Capture();
        Assert.Equal(1, recorder.Count("dispatch"));
        recorder.ClearCalls();
        // Nothing has changed since the first recorded frame, so the kept tiles must give the same
        // picture to the last bit, with no dispatch.
        Assert.Equal(0, Scene.Difference(first, Capture()));
        Assert.Equal(0, recorder.Count("dispatch"));

        // The last light, number 19, stands at (4, 1, 3) and has the colour (0.3, 0.7, 0.9). The
        // choice matters: light 0 works out as black, and moving it would change no pixel.
        var light = nodes.Select(node => node.GetComponent<Light>()).Last(light => light is not null)!;
        light.Transform.position += new Vector3(1, 0, 1);
        var moved = Capture("lighting-20-tiles-moved");
        Assert.Equal(1, recorder.Count("dispatch"));
        // The per-object picture of the moved light shows that the tiles were sorted for its new
        // place, not merely sorted.
        Asset.Tiles = null;
        var perObject = Capture();
        Assert.InRange(Scene.Difference(perObject, moved), 0, 2);
        Assert.True(Scene.Difference(first, moved) > 20, "The moved light lights another part of the floor.");
    }

    /// <summary>
    /// A light twice as far gives a quarter of the light: without that, a spot light of some strength paints its whole
    /// reach in one flat, blown-out pool. The range is far enough for its fade not to count.
    /// </summary>
    [Theory]
    [InlineData(LightType.Point)]
    [InlineData(LightType.Spot)]
    public void A_light_falls_off_with_the_square_of_its_distance(LightType type)
    {
        // The camera looks straight at the origin, the floor point right below the light, so the
        // sample lies in the middle of the picture.
        Camera.Transform.position = new Vector3(0, 5, -4);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -5, 4));
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Color.White);
        var light = AddLight(type, new Vector3(0, 1, 0), new Vector3(0, 0, 0), Color.White, 0.6f);
        (light.Range, light.SpotAngle) = (60, 90);
        var floor = Vector3.Zero;
        // The ambient light is measured with the lamp off and subtracted from both readings; left
        // in, it would pull their ratio towards 1.
        light.Enabled = false;
        var ambient = At(Capture(), floor).x;
        light.Enabled = true;
        var near = At(Capture($"lighting-falloff-{type}-1"), floor).x - ambient;
        // Only the position changes, so a spot still points straight down. The floor's top is at
        // height 0, so the distance goes from 1 to 2 and the light should drop by 2 * 2 = 4, the
        // middle of the accepted range.
        light.Transform.position = new Vector3(0, 2, 0);
        var far = At(Capture($"lighting-falloff-{type}-2"), floor).x - ambient;

        // A channel clipped at 255 would make the ratio too small and blame the falloff for it.
        Assert.True(near < 250, $"The nearer light does not saturate ({near}).");
        Assert.InRange(near / far, 3.5f, 4.5f);
    }

    [Fact]
    public void Tiles_fall_back_to_per_object_lists_without_the_kernel()
    {
        BuildTwentyLights();
        var perObject = Capture();
        (Asset.Tiles, Asset.WithTileKernel) = (LightTilesManager.Resolution.Low, false);
        var recorder = RecordingDevice.Attach();
        var fallback = Capture();
        Assert.Equal(0, recorder.Count("dispatch"));
        // Without the kernel no tiles are built and both pictures come from the same per-object
        // lists, so not even the difference of 2 granted to tiles is allowed.
        Assert.InRange(Scene.Difference(perObject, fallback), 0, 0);
    }

    /// <summary>
    /// A point light takes six entries, one for each cube face. At Low, five lights fill 30 and a
    /// sixth would need 36. At Medium the third light would bring the count to only 18, fewer than
    /// the 30 seen to fit at Low, so there it is the atlas that runs out of room.
    /// </summary>
    [Theory]
    [InlineData(LightShadowResolution.Low, 6, 5)]
    [InlineData(LightShadowResolution.Medium, 3, 2)]
    public void Point_lights_cast_shadows_while_the_atlas_and_the_entries_have_room(
        LightShadowResolution tier, int lights, int shadowed)
    {
        Camera.Transform.position = new Vector3(0, 8, -12);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.6f, 1));
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 20), Color.White);
        var cubes = new List<Vector3>();
        for (var i = 0; i < lights; i++)
        {
            // Centres the row on x = 0 in steps of 5: three lights stand at -5, 0 and 5, six run
            // from -12.5 to 12.5. With a range of 5 and a height of 3, a light reaches 4 units
            // along the floor, so the point under a cube gets light from its own lamp only.
            var x = (i - (lights - 1) / 2f) * 5;
            // Three units above the floor, a strength of 9 lights it as a distant light of strength 1 would.
            var light = AddLight(LightType.Point, new Vector3(x, 3, 0), new Vector3(x, 3, 0), Color.White, 9);
            (light.Range, light.Shadows, light.ShadowResolution) = (5, LightShadows.Hard, tier);
            AddBox(new Vector3(x, 1.5f, 0), Vector3.One * 0.8f, Color.White);
            cubes.Add(new Vector3(x, 0, 0));
        }

        Asset.ShadowType = ShadowType.Hard;
        var picture = Capture($"lighting-point-shadows-{tier}");
        Assert.Equal(shadowed, Pass.NumShadowLights);
        Assert.Equal(shadowed * 6, Pass.NumShadowDatas);
        // Room is handed out in the order the lights were added: the first ones get all six faces,
        // the rest none, never a part of a cube.
        for (var i = 0; i < lights; i++)
        {
            var record = Pass.GetLightData(i);
            Assert.Equal(i < shadowed ? 6 : 0, record.shadowmapCount);
            // The cube's top is 1.1 below the light and 0.4 wide to each side, so its shadow
            // reaches 0.4 * 3 / 1.1, about 1.1 units, along the floor. The sample at 1.6 is
            // therefore outside the shadow and the one at 0 in its middle.
            var (under, beside) = (At(picture, cubes[i]).x, At(picture, cubes[i] + new Vector3(1.6f, 0, 0)).x);
            if (i < shadowed)
            {
                Assert.True(under < beside * 0.6f, $"Light {i} throws the shadow of its cube: {under} against {beside}.");
            }
            else
            {
                Assert.True(under > beside * 0.8f, $"Light {i} throws no shadow: {under} against {beside}.");
            }
        }
    }

    [Fact]
    public void A_camera_far_from_the_origin_is_lit_by_a_second_distant_light_under_tiles()
    {
        // Both light nodes stand at the origin, 2000 units away and past the far clip of 1000.
        // Tiles that placed a distant light by its node would lose it.
        Camera.Transform.position = new Vector3(2000, 4, 0);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.5f, 1));
        Camera.FarClip = 1000;
        AddBox(new Vector3(2000, -0.5f, 10), new Vector3(40, 1, 40), Color.White);
        // The strength of 2 makes red the main light. Green is left as the additional one that has
        // to come through the tiles, and the separate channels tell the two apart.
        AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, Color.Red, 2);
        AddLight(LightType.Directional, Vector3.Zero, new Vector3(0.3f, -1, 0.2f), Color.Green);
        Asset.Tiles = LightTilesManager.Resolution.Low;
        var recorder = RecordingDevice.Attach();
        var picture = Capture("lighting-far-camera");
        Assert.Equal(1, recorder.Count("dispatch"));
        var floor = At(picture, new Vector3(2000, 0, 8));
        Assert.True(floor.x > 150, $"The brighter light is the main one ({floor}).");
        Assert.True(floor.y > 150, $"The second light reaches the floor through the tiles ({floor}).");
    }

    /// <summary>
    /// A distant light stands around the camera wherever it goes, so a camera that moves under distant lights alone keeps
    /// its tiles; a point light stands elsewhere in the camera's view with every pose, and is sorted again.
    /// </summary>
    [Fact]
    public void A_moving_camera_keeps_the_tiles_of_distant_lights_and_sorts_a_point_light_again()
    {
        Camera.Transform.position = new Vector3(300, 4, 0);
        Camera.FarClip = 500;
        AddBox(new Vector3(300, -0.5f, 10), new Vector3(40, 1, 40), Color.White);
        AddBox(new Vector3(301, 0.5f, 7), Vector3.One, Color.Red);
        AddLight(LightType.Directional, Vector3.Zero, new Vector3(0.3f, -1, 0.4f), new Color(1, 0.9f, 0.8f));
        AddLight(LightType.Directional, Vector3.Zero, new Vector3(-0.5f, -1, 0.1f), new Color(0.2f, 0.3f, 0.6f));
        Asset.Tiles = LightTilesManager.Resolution.Low;
        // Attached before the first capture, so the single dispatch expected after nine frames is
        // the one that first built the tiles.
        var recorder = RecordingDevice.Attach();
        Texture2D? first = null;
        for (var frame = 0; frame < 8; frame++)
        {
            // Sways and turns, so that the rounding of every pose differs.
            Camera.Transform.position = new Vector3(300 + 0.6f * MathF.Sin(frame * 0.05f), 4 + 0.2f * MathF.Cos(frame * 0.05f), 0);
            Camera.Transform.LookAt(new Vector3(300, 0, 8));
            var picture = Capture();
            first ??= picture;
        }

        var moved = Capture();
        Assert.Equal(1, recorder.Count("dispatch"));
        // Kept tiles could also be stale ones, so the last pose is drawn again with per-object
        // lists and compared.
        Asset.Tiles = null;
        Assert.InRange(Scene.Difference(Capture(), moved), 0, 2);
        Assert.True(Scene.Difference(first!, moved) > 20, "The camera moved.");

        Asset.Tiles = LightTilesManager.Resolution.Low;
        var point = AddLight(LightType.Point, new Vector3(302, 1, 8), new Vector3(302, 0, 8), Color.Green, 3);
        point.Range = 6;
        // Builds the tiles with the new point light in them. The calls are cleared afterwards, so
        // the dispatch counted below comes from the camera's move alone.
        Capture();
        recorder.ClearCalls();
        Camera.Transform.position += new Vector3(0.5f, 0, 0.5f);
        var withPoint = Capture();
        Assert.Equal(1, recorder.Count("dispatch"));
        Asset.Tiles = null;
        Assert.InRange(Scene.Difference(Capture(), withPoint), 0, 2);
    }

    // The masks of the red light and the left box, then of the green light and the right box. Past 24 bits a float no longer
    // holds a mask whole; all bits but the last read as a float are not even a number.
    [Theory]
    [InlineData(false, 1u, 2u)]
    [InlineData(true, 1u, 2u)]
    [InlineData(false, 1u << 30, 1u << 31)]
    [InlineData(true, 1u << 30, 1u << 31)]
    [InlineData(false, 0x7FFF_FFFFu, 1u << 31)]
    public void A_light_reaches_only_the_renderers_that_share_one_of_its_rendering_layers(bool tiles, uint red, uint green)
    {
        Camera.Transform.position = new Vector3(0, 4, -6);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.5f, 1));
        // Taking green's bits out keeps the left box from ever sharing a layer with the green
        // light, whatever masks a new row brings.
        AddBox(new Vector3(-3, -0.5f, 4), new Vector3(5, 1, 8), Color.White).RenderingLayerMask = red & ~green;
        AddBox(new Vector3(3, -0.5f, 4), new Vector3(5, 1, 8), Color.White).RenderingLayerMask = green;
        // Red, at strength 2, is the main light and green the additional one, so both ways a light
        // reaches the shader have to respect the mask.
        AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, Color.Red, 2).RenderingLayerMask = red;
        AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, Color.Green).RenderingLayerMask = green;
        if (tiles)
            Asset.Tiles = LightTilesManager.Resolution.Low;

        var picture = Capture($"lighting-rendering-layers-{(tiles ? "tiles" : "lists")}-{red:x}");
        var (onLeft, onRight) = (At(picture, new Vector3(-3, 0, 3)), At(picture, new Vector3(3, 0, 3)));
        // Blue is the ambient light alone, which the other channel of each side keeps to.
        Assert.True(onLeft.x > onLeft.z + 100 && MathF.Abs(onLeft.y - onLeft.z) < 4, $"The red light's layer only: {onLeft}.");
        Assert.True(onRight.y > onRight.z + 100 && MathF.Abs(onRight.x - onRight.z) < 4, $"The green light's layer only: {onRight}.");
    }

    [Theory]
    [InlineData(ShadowType.Hard, 0.5f)]
    [InlineData(ShadowType.Soft, 0.5f)]
    [InlineData(ShadowType.Hard, 0.2f)]
    public void A_floor_without_casters_shows_no_shadow_acne_at_a_shadow_distance_of_60_with_the_default_biases(
        ShadowType type, float sunHeight)
    {
        // The far clip sets the shadow distance of 60 here. The sun stands about 25 degrees above
        // the floor at a height of 0.5 and about 10 degrees at 0.2, where a floor shadows itself
        // most easily.
        Camera.FarClip = 60;
        Camera.Transform.position = new Vector3(0, 6, -10);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.35f, 1));
        AddBox(new Vector3(0, -0.5f, 25), new Vector3(80, 1, 80), Color.White);
        var sun = AddLight(LightType.Directional, Vector3.Zero, new Vector3(1, -sunHeight, 0.4f), Color.White);
        sun.Shadows = type == ShadowType.Soft ? LightShadows.Soft : LightShadows.Hard;
        Asset.ShadowType = type;

        var picture = Capture($"lighting-acne-{type}-{sunHeight}");
        // Takes 11 rows by 5 columns, 55 points. A distant light lights a flat floor evenly, so a
        // wide spread between the darkest and the brightest point means that the floor shadows
        // itself.
        var samples = new List<float>();
        for (var z = 0; z <= 40; z += 4)
        {
            for (var x = -8; x <= 8; x += 4)
                samples.Add(At(picture, new Vector3(x, 0, z)).x);
        }

        Assert.True(samples.Max() - samples.Min() < 12, $"The floor is lit evenly: {string.Join(' ', samples)}.");
    }

    [Fact]
    public void Tiles_without_a_light_render_unlit_and_sort_nothing()
    {
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.5f, 1));
        Camera.Transform.position = new Vector3(0, 3, 0);
        AddBox(new Vector3(0, -0.5f, 10), new Vector3(40, 1, 40), Color.White);
        Asset.Tiles = LightTilesManager.Resolution.Middle;
        Capture();
        var recorder = RecordingDevice.Attach();
        var picture = Capture("lighting-no-light");
        Assert.Equal(0, Pass.NumVisibleLights);
        Assert.Equal(0, recorder.Count("dispatch"));
        var floor = At(picture, new Vector3(0, 0, 8));
        // The lower bound shows that the floor was drawn at all, the upper that only ambient light
        // is on it. The probe has equal red, green and blue, so the channels must match exactly.
        Assert.InRange(floor.x, 5, 120);
        Assert.Equal(floor.x, floor.y);
        Assert.Equal(floor.x, floor.z);
    }

    [Fact]
    public void The_shadow_distance_fades_shadows_over_its_last_tenth()
    {
        Camera.FarClip = 10;
        AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, Color.White);
        Capture();
        // The capture before leaves these values in the shader globals. For a distance of 10 the
        // last tenth runs from 9 to 10, and x and z fit a straight ramp over it: 1 * 9 - 9 = 0 and
        // 1 * 10 - 9 = 1.
        var parameters = Shader.Globals.GetVector(PropertyId.Of("_LightingParams"));
        Assert.Equal(1, parameters.x);
        Assert.Equal(0.1f, parameters.y, 4);
        Assert.Equal(-9, parameters.z, 3);
    }
}
