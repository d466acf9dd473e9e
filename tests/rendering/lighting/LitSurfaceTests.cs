/*
 * Draws a red, a green and a blue box side by side and checks that each shows only its own
 * material's colour. A box's index doubles as the colour channel it should light up, until the
 * middle box turns blue and a second picture is taken.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The lit shader's surface colour: each object's own material colour, read back from the picture.</summary>
public sealed class LitSurfaceTests : LitScene
{
    [Fact]
    public void Each_object_shows_its_own_material_colour_over_its_whole_face_and_a_changed_colour_shows_next_frame()
    {
        // Shines the way the camera looks, so the faces turned to the camera are fully lit.
        AddLight(LightType.Directional, Vector3.Zero, Vector3.Forward, Color.White);
        Color[] colours = [Color.Red, Color.Green, Color.Blue];
        var boxes = colours.Select((colour, index) => AddBox(new Vector3(3 * (index - 1), 0, 8), new Vector3(2, 2, 1), colour))
            .ToArray();

        var picture = Capture("lit-surface-colours");
        for (var index = 0; index < boxes.Length; index++)
        {
            // The boxes are 1 deep, so the near face lies 0.5 before the centre, at z = 7.5.
            var centre = boxes[index].Transform.position - new Vector3(0, 0, 0.5f);
            AssertShows(picture, centre, index, "its own colour");
            AssertShows(picture, centre + new Vector3(0.6f, 0.6f, 0), index, "its own colour near a corner");
            // A distant light has no falloff, so two points of one flat face must match exactly.
            Assert.Equal(At(picture, centre), At(picture, centre + new Vector3(-0.6f, -0.6f, 0)));
        }

        // The middle box becomes blue; its neighbours keep theirs.
        boxes[1].SharedMaterial.Color = Color.Blue;
        picture = Capture();
        AssertShows(picture, boxes[0].Transform.position - new Vector3(0, 0, 0.5f), 0, "the left box's red");
        AssertShows(picture, boxes[1].Transform.position - new Vector3(0, 0, 0.5f), 2, "the new blue");
        AssertShows(picture, boxes[2].Transform.position - new Vector3(0, 0, 0.5f), 2, "the right box's blue");

        void AssertShows(Texture2D shot, Vector3 world, int channel, string what)
        {
            var pixel = At(shot, world);
            float[] channels = [pixel.x, pixel.y, pixel.z];
            Assert.True(channels[channel] > 100, $"{what}: {pixel} is too dark.");
            Assert.True(channels.Where((_, other) => other != channel).All(value => value < 8), $"{what}: {pixel} is mixed.");
        }
    }
}
