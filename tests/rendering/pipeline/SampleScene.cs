using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A lit scene for comparing pipelines: three lit cubes under a sun, and a half-transparent square in front of them.</summary>
public static class SampleScene
{
    public static Camera Build()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        (camera.Clear, camera.BackgroundColor) = (CameraClear.Color, new Color(0.2f, 0.3f, 0.4f));
        var sun = new SceneNode("Sun").AddComponent<Light>();
        sun.Transform.rotation = Quaternion.Euler(50, -30, 0);
        (sun.Color, sun.Intensity, sun.Ambient) = (new Color(1, 0.95f, 0.9f), 1, new Color(0.25f, 0.25f, 0.3f));

        // The framework hands shaders the ambient probe; the default renderer the sun's ambient colour.
        RenderSettings.AmbientProbe = SphericalHarmonicsL2.Uniform(sun.Ambient.Linear);
        AddCube(new Vector3(-1.6f, 0, 6), new Color(0.9f, 0.2f, 0.2f), 20);
        AddCube(new Vector3(0, 0.3f, 7), new Color(0.2f, 0.8f, 0.3f), 45);
        AddCube(new Vector3(1.6f, -0.2f, 5.5f), new Color(0.3f, 0.4f, 0.9f), 70);

        var glass = new SceneNode("Glass").AddComponent<MeshRenderer>();
        glass.Transform.position = new Vector3(0.4f, -0.4f, 4);
        glass.Mesh = Primitives.Quad;
        glass.SharedMaterial = new Material(Shader.Find("Additive") ?? Shader.Unlit) { Color = new Color(1, 1, 0.6f, 0.5f) };
        return camera;
    }

    private static void AddCube(Vector3 position, Color color, float turn)
    {
        var cube = new SceneNode("Cube").AddComponent<MeshRenderer>();
        cube.Transform.position = position;
        cube.Transform.rotation = Quaternion.Euler(turn, turn * 0.7f, 0);
        (cube.Mesh, cube.SharedMaterial) = (Primitives.Cube, new Material(Shader.Lit) { Color = color });
    }
}
