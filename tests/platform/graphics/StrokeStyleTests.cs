namespace Lumwick.Platform.Tests;

/// <summary>What a line draws after an author changes its curve or gradient through their public members.</summary>
public sealed class StrokeStyleTests : Stage
{
    /// <summary>
    /// Keys written into the arrays that the curve and the gradient hand out, those arrays set back, and the same curve or
    /// gradient assigned again after a write: the line draws what its band baked for the same style draws, pixel for pixel,
    /// and an array set back shows.
    /// </summary>
    [Theory]
    [InlineData("colour key written", false)]
    [InlineData("width key written", false)]
    [InlineData("same gradient again", false)]
    [InlineData("same curve again", false)]
    [InlineData("colour keys set back", true)]
    [InlineData("width keys set back", true)]
    public void A_line_draws_what_its_band_baked_for_the_same_style_draws_after_an_author_edits_it(string edit, bool shows)
    {
        var material = new Material(Shader.Sprite);
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier) = (material, 6);
        var points = new Vector3[12];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(6 + i * 4.5f, Middle + (i % 2) * 3);
        }

        line.SetPositions(points);
        var before = Capture().GetPixels();

        var (gradient, curve) = (line.ColorGradient, line.WidthCurve);
        var (colors, widths) = (gradient.colorKeys, curve.keys);
        colors[0].color = Color.Red;
        widths[0].value = 3;
        switch (edit)
        {
            case "colour key written":
                line.ColorGradient.colorKeys[0].color = Color.Red;
                break;
            case "width key written":
                line.WidthCurve.keys[0].value = 3;
                break;
            case "same gradient again":
                gradient.colorKeys[0].color = Color.Red;
                line.ColorGradient = gradient;
                break;
            case "same curve again":
                curve.keys[0].value = 3;
                line.WidthCurve = curve;
                break;
            case "colour keys set back":
                gradient.colorKeys = colors;
                break;
            case "width keys set back":
                curve.keys = widths;
                break;
        }

        var drawn = Capture().GetPixels();
        var baked = Add<MeshRenderer>(0, 0);
        (baked.SharedMaterial, baked.Mesh) = (material, new Mesh());
        line.BakeMesh(baked.Mesh, Camera);
        line.Node.SetActive(false);
        var bakedPixels = Capture().GetPixels();

        Assert.Equal(0, PixelsApart(drawn, bakedPixels));
        Assert.Equal(shows, PixelsApart(before, drawn) > 20);
    }

    private static int PixelsApart(Color32[] a, Color32[] b) =>
        Enumerable.Range(0, a.Length).Count(i => Math.Max(
            Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)),
            Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a))) > 1);
}
