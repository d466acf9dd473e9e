using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// A camera with every feature on draws a moving scene as it was drawn when the pictures beside these tests were made, to
/// within two 255ths a channel: cheaper ways of drawing the same frame may round otherwise, but must not draw otherwise.
/// </summary>
public abstract class FullPictureTests : PerlanScene
{
    private const string FullSettings = """
        {
          "$type": "PerlanRenderPipelineGlobalSettings", "m_LightCulling": "PerTile", "m_ShadowmapResolution": "_512",
          "m_SoftShadow": true, "m_LightCookiesResolution": "_256"
        }
        """;

    private const int MostDifference = 2;

    private readonly List<MeshRenderer> _boxes;
    private readonly Bloom _bloom = new();
    private readonly Vector3 _cameraStart;
    private readonly Light _sun;

    protected FullPictureTests(int width, int height)
        : base(width, height)
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "full.asset.json"), FullSettings);
        var full = new AssetFolder(Host.DataFolder).Load<PerlanRenderPipelineGlobalSettings>("full.asset.json")!;
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(full);
        _boxes = LightScenes.BuildShadowScene(Camera);
        _cameraStart = Camera.Transform.position;
        _sun = RenderSettings.Sun!;
        (Perlan.HDR, Perlan.MultiSampleAntiAliasing, Perlan.PreRenderedDepth) = (true, true, true);
        (Perlan.CreateColorTexture, Perlan.CreateDepthTexture) = (true, true);
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        var effects = new ImageProcessorGroup();
        effects.Processors.AddRange([_bloom, new Vignette { Intensity = 0.4f }, new ToneMapping { Tone = ToneMapping.ToneType.ACES }]);
        Perlan.PostProcessing = effects;

        // Bright enough for the glow to show.
        _bloom.Threshold = 0.5f;
    }

    /// <summary>Draws frames of the scene moving, camera, sun and a box, and compares two of them with their pictures.</summary>
    protected void Draws_the_moving_scene_as_before(int levels, string name)
    {
        _bloom.Interations = levels;
        var misses = new List<string>();
        for (var frame = 1; frame <= 8; frame++)
        {
            Move(frame);
            var drawn = Capture();
            if (frame % 4 == 0 && Compare(drawn, $"{name}-{frame}") is { } miss)
            {
                misses.Add(miss);
            }
        }

        Assert.Empty(misses);
    }

    private void Move(int frame)
    {
        var sway = MathF.Sin(frame * 0.3f);
        Camera.Transform.position = _cameraStart + new Vector3(0.6f * sway, 0.2f * MathF.Cos(frame * 0.3f), 0);
        Camera.Transform.LookAt(new Vector3(0, 1, 8));
        _sun.Transform.rotation = Quaternion.LookRotation(
            Quaternion.Euler(5 * sway, 15 * sway, 0) * LightScenes.SunTravel);
        _boxes[0].Transform.Rotate(Vector3.Up, 9);
    }

    /// <summary>
    /// How the picture misses the one of that name beside these tests, or null; a picture that misses is saved under the test
    /// output's pictures folder to be looked at.
    /// </summary>
    private static string? Compare(Texture2D drawn, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "perlan", "full-pictures", name + ".png");
        string? miss = null;
        if (!File.Exists(path))
        {
            miss = $"There is no picture {path}.";
        }
        else if (Scene.Difference(Texture2D.Decode(File.ReadAllBytes(path), path), drawn) is > MostDifference and var difference)
        {
            miss = $"{name} differs by {difference} 255ths from its picture.";
        }

        if (miss is not null)
        {
            Scene.Save(drawn, name);
        }

        return miss;
    }
}

/// <summary>At the benchmarks' size, with one to three levels of glow.</summary>
public sealed class FullPictureAtEvenSizeTests() : FullPictureTests(160, 90)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Draws_as_before(int levels) => Draws_the_moving_scene_as_before(levels, $"full-160x90-{levels}");
}

/// <summary>At a size whose halves are uneven, so that every level samples between texels.</summary>
public sealed class FullPictureAtOddSizeTests() : FullPictureTests(157, 87)
{
    [Fact]
    public void Draws_as_before() => Draws_the_moving_scene_as_before(2, "full-157x87-2");
}
