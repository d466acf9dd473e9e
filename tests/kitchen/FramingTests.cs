/*
 * Checks that the main things of the kitchen stay inside the window at three shapes: 4:3, 16:9 and
 * 64:27. One kitchen is opened and resized in turn, and the bounds of each thing's pictures are
 * turned into view coordinates.
 */
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Kitchen.Tests;

public sealed class FramingTests
{
    [Fact]
    public void The_basket_the_blender_the_bear_and_the_table_show_whole_at_four_to_three_sixteen_to_nine_and_wider()
    {
        using var app = new KitchenApp();
        app.Enter();
        foreach (var (width, height) in new[] { (800, 600), (1280, 720), (2560, 1080) })
        {
            Screen.Resize(width, height);
            // Lets the scene run two frames at the new size before anything is measured.
            app.Engine.Step(2);
            foreach (var thing in new[] { "Basket", "Blender", "Bear", "Room/Table" })
            {
                foreach (var picture in SceneNode.Find(thing)!.GetComponentsBelow<SpriteRenderer>())
                {
                    var (low, high) = (View(picture.Bounds.Min), View(picture.Bounds.Max));
                    // View coordinates run from 0 to 1 across the window on both axes, so one
                    // corner beyond that range means a cut-off picture.
                    Assert.True(
                        low is { x: >= 0, y: >= 0 } && high is { x: <= 1, y: <= 1 },
                        $"{thing} leaves the {width} x {height} window: {low} to {high} of the view.");
                }
            }
        }
    }

    private static Vector3 View(Vector3 point) => Camera.Main!.WorldToViewportPoint(point);
}
