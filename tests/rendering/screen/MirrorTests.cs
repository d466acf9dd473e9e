/*
 * Renders small scenes with mirrors and checks both the picture and the bookkeeping of reflection
 * cameras and textures. A test places mirrors and cameras, runs one or more frames with Host.Step,
 * and only then reads the mirror's state, since the reflections come from rendered frames.
 * AddMirror builds the mirrors, turned towards the camera.
 */
using Art;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ScreenEffects;

public sealed class MirrorTests : Scene
{
    [Fact]
    public void A_mirror_shows_an_object_behind_the_camera()
    {
        var mirror = AddMirror("Mirror", new Vector3(0, 0, 5));
        AddCube(Color.Red, new Vector3(0, 0, -3));
        Host.Step();
        var picture = Capture();
        Save(picture, "mirror-behind");
        // The cube stands behind the camera, so red in the middle can only come from the
        // reflection.
        picture.ShouldShow(Width / 2, Height / 2, Color.Red);
        Assert.Single(mirror.ReflectionCameras);
    }

    [Fact]
    public void Two_cameras_get_a_reflection_camera_each_and_share_one_texture_which_follows_the_size_setting()
    {
        var mirror = AddMirror("Mirror", new Vector3(0, 0, 5));
        var second = AddCamera("Second", depth: 1);
        second.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        Host.Step();
        // Held over a second frame, so that a texture made anew per frame would fail the Same
        // check.
        var texture = mirror.ReflectionTexture;
        Host.Step();
        Assert.Equal(2, mirror.ReflectionCameras.Count);
        Assert.Same(texture, mirror.ReflectionTexture);
        Assert.All(mirror.ReflectionCameras.Values, camera => Assert.Equal(HideFlags.HideAndDontSave, camera.Node.HideFlags));

        // A new size takes effect in the next frame, whereas switching the mirror off clears
        // cameras and texture at once, with no step between.
        mirror.m_TextureSize = 64;
        Host.Step();
        Assert.Equal(64, mirror.ReflectionTexture!.Width);
        mirror.Enabled = false;
        Assert.Empty(mirror.ReflectionCameras);
        Assert.Null(mirror.ReflectionTexture);
    }

    [Fact]
    public void The_reflection_camera_of_a_camera_that_is_gone_goes_when_the_next_one_is_made()
    {
        var mirror = AddMirror("Mirror", new Vector3(0, 0, 5));
        var second = AddCamera("Second", depth: 1);
        Host.Step();
        var orphan = mirror.ReflectionCameras[second];
        second.Node.DestroyNow();
        // Making a reflection camera for this one is what clears out the orphan; the count is then
        // two, for the scene's own camera and Third.
        AddCamera("Third", depth: 2);
        Host.Step();
        Assert.Equal(2, mirror.ReflectionCameras.Count);
        Assert.True(orphan.IsDestroyed);
    }

    [Fact]
    public void A_mirror_seen_only_in_another_mirror_is_not_rendered_again()
    {
        var first = AddMirror("First", new Vector3(0, 0, 5));
        var hidden = AddMirror("Behind", new Vector3(0, 0, -4));
        Host.Step(2);
        Assert.Single(first.ReflectionCameras);
        Assert.Empty(hidden.ReflectionCameras);
    }

    /// <summary>A thin flat mirror whose up axis faces the camera, which looks along +z.</summary>
    private static Mirror AddMirror(string name, Vector3 position)
    {
        var node = new SceneNode(name);
        node.Transform.position = position;
        node.Transform.rotation = Quaternion.Euler(-90, 0, 0);
        // The thin side is local y, which the rotation turns along z, so the camera meets a 4 by 4
        // face.
        node.Transform.localScale = new Vector3(4, 0.02f, 4);
        var renderer = node.AddComponent<MeshRenderer>();
        var shader = Shader.Find("Playroom/Screen/Mirror") ?? ScreenScene.PlayroomShader("Mirror");
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Cube, new Material(shader));
        return node.AddComponent<Mirror>();
    }
}
