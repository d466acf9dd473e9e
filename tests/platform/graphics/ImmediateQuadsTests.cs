/*
 * Draws quads corner by corner into a texture and reads the pixels back, then checks the rules of
 * a block. Begin opens a block on a target and material, Rectangle or four calls of Corner add a
 * quad, and End draws and closes it. Corner and End throw outside a block, and Begin throws inside
 * one.
 */
namespace Lumwick.Platform.Tests;

public sealed class ImmediateQuadsTests : Stage
{
    [Fact]
    public void Quads_land_in_the_unit_square_of_their_target_with_their_texture_corners()
    {
        var target = new RenderTexture(Size, Size);
        // Gives pixels that no quad covers a known colour, which the check at (48, 16) relies on.
        Graphics.Blit(Texture2D.Black, target);
        using var quads = new ImmediateQuads();
        quads.Begin(target, new Material(Shader.Unlit) { MainTexture = FourColors() });
        quads.Rectangle(new Rect(0, 0, 0.5f, 0.5f), new Rect(0, 0, 1, 1));

        // Turned a quarter: the texture's bottom left comes to the quad's bottom right.
        foreach (var (x, y, u, v) in new[] { (0.5f, 0.5f, 0f, 1f), (0.5f, 1f, 1f, 1f), (1f, 1f, 1f, 0f), (1f, 0.5f, 0f, 0f) })
        {
            quads.Corner(new Vector2(x, y), new Vector2(u, v));
        }

        quads.End();
        var picture = target.ReadBack();
        // The first quad shows the texture upright in the lower left quarter. In the turned one,
        // the corner at (0.5, 0.5) takes the texture's top left, (0, 1), so (36, 36) is blue where
        // the upright quad has red.
        foreach (var (x, y, color) in new[]
                 {
                     (4, 4, Color.Red), (28, 4, Color.Green), (4, 28, Color.Blue), (28, 28, Color.White),
                     (60, 36, Color.Red), (36, 36, Color.Blue), (60, 60, Color.Green),
                     (48, 16, Color.Black),
                 })
        {
            picture.ShouldShow(x, y, color);
        }
    }

    [Fact]
    public void A_block_must_begin_before_it_ends_and_draws_nothing_without_a_whole_quad()
    {
        using var quads = new ImmediateQuads();
        Assert.Throws<InvalidOperationException>(quads.End);
        Assert.Throws<InvalidOperationException>(() => quads.Corner(Vector2.Zero, Vector2.Zero));
        var target = new RenderTexture(Size, Size);
        Graphics.Blit(Texture2D.Black, target);
        quads.Begin(target, Unlit(Color.Red));
        Assert.Throws<InvalidOperationException>(() => quads.Begin(target, Unlit(Color.Red)));
        // Two corners are short of the four a quad needs, so End closes the block and leaves the
        // target black.
        quads.Corner(Vector2.Zero, Vector2.Zero);
        quads.Corner(Vector2.Up, Vector2.Zero);
        quads.End();
        Assert.False(quads.IsDrawing);
        target.ReadBack().ShouldShow(1, 1, Color.Black);
        // The block is closed by now, so the exception can only concern the pass number.
        Assert.Throws<ArgumentOutOfRangeException>(() => quads.Begin(target, Unlit(Color.Red), pass: 3));
    }
}
