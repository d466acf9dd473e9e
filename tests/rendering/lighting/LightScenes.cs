using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The pieces of the lit scenes, and the scenes that both the tests and the benchmarks draw.</summary>
public static class LightScenes
{
    public static Shader LitShader => TarnelShaders.Find("Tarnel/Forward Lit")!;

    public static MeshRenderer AddBox(Vector3 position, Vector3 size, Color color)
    {
        var node = new SceneNode("Box");
        node.Transform.position = position;
        node.Transform.localScale = size;
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Cube, new Material(LitShader) { Color = color });
        return renderer;
    }

    /// <summary>
    /// A box with a mesh of its own at the position, drawn for two frames, then destroyed with its mesh; the reference tells
    /// whether anything still holds the mesh.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static WeakReference DrawnAndDestroyed(Vector3 position, Func<Texture2D> capture)
    {
        var box = AddBox(position, Vector3.One, Color.White);
        box.SharedMesh = Primitives.Cube.Instantiate();
        capture().DestroyNow();
        capture().DestroyNow();
        var mesh = box.SharedMesh;
        box.Node.DestroyNow();
        mesh.DestroyNow();
        return new WeakReference(mesh);
    }

    /// <summary>
    /// Plain white, with a shadow caster that lifts its caster by <paramref name="lift"/>, a GLSL expression over the
    /// <paramref name="inputs"/> it declares, so a test sees in the shadow which input the kept shadow map followed.
    /// </summary>
    public static Shader LiftedCaster(string name, string inputs, string lift) => Shader.Parse($$"""
        #shader Test/{{name}}
        #include "Common.glsl"
        #pass Forward
        #tag DefaultUnlit
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = vec4(1.0); }

        #pass ShadowCaster
        #tag ShadowCaster
        #vertex
        uniform vec4 _ShadowCastBufferData[6];
        {{inputs}}
        void main()
        {
            mat4 viewProjection = mat4(_ShadowCastBufferData[2], _ShadowCastBufferData[3], _ShadowCastBufferData[4],
                _ShadowCastBufferData[5]);
            gl_Position = viewProjection * vec4(ObjectToWorld(inPosition.xyz) + vec3(0.0, {{lift}}, 0.0), 1.0);
        }
        #fragment
        void main() { outColor = vec4(0.0); }
        """, $"{name.ToLowerInvariant().Replace(' ', '-')}.shader");

    /// <summary>Where the floor meets the wall of <see cref="AddOcclusionCorner"/>.</summary>
    public static readonly Vector3 OcclusionCorner = new(0, -1, 6);

    /// <summary>
    /// A white floor and wall meeting in a corner under a grey ambient light, seen from above by <paramref name="camera"/>, for
    /// ambient occlusion to darken; returns the wall.
    /// </summary>
    public static MeshRenderer AddOcclusionCorner(Camera camera)
    {
        var ambient = new SphericalHarmonicsL2();
        (ambient[0, 0], ambient[1, 0], ambient[2, 0]) = (0.8f, 0.8f, 0.8f);
        RenderSettings.AmbientProbe = ambient;
        camera.Transform.position = new Vector3(0, 1.5f, 1);
        camera.Transform.rotation = Quaternion.LookRotation(OcclusionCorner - camera.Transform.position);
        AddBox(new Vector3(0, -1.1f, 6), new Vector3(8, 0.2f, 8), Color.White);
        return AddBox(new Vector3(0, 0.5f, 6.1f), new Vector3(8, 3, 0.2f), Color.White);
    }

    /// <summary>A light at a place that shines towards another; a point light is given its own place twice.</summary>
    public static Light AddLight(LightType type, Vector3 position, Vector3 lookAt, Color color, float intensity = 1)
    {
        var node = new SceneNode(type + " light");
        node.Transform.position = position;
        if (lookAt != position)
        {
            var direction = lookAt - position;
            node.Transform.rotation = Quaternion.LookRotation(direction, MathF.Abs(direction.Normalized.y) > 0.99f ? Vector3.Forward : Vector3.Up);
        }

        var light = node.AddComponent<Light>();
        (light.Type, light.Color, light.Intensity) = (type, color, intensity);
        return light;
    }

    /// <summary>A 5 x 4 grid of floor tiles, each under a point light of its own colour whose reach takes in its four neighbours.</summary>
    public static List<SceneNode> BuildTwentyLights(Camera camera)
    {
        var nodes = new List<SceneNode>();
        camera.Transform.position = new Vector3(0, 9, -2);
        camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -1, 0.35f));
        for (var i = 0; i < 20; i++)
        {
            var (column, row) = (i % 5, i / 5);
            var centre = new Vector3((column - 2) * 2, 0, (row - 1.5f) * 2);
            nodes.Add(AddBox(centre + Vector3.Down * 0.5f, new Vector3(2, 1, 2), Color.White).Node);
            var color = new Color(i * 37 % 10 / 10f, i * 53 % 10 / 10f, i * 71 % 10 / 10f);
            var light = AddLight(LightType.Point, centre + Vector3.Up, centre + Vector3.Up, color);
            light.Range = 1.5f;
            nodes.Add(light.Node);
        }

        return nodes;
    }

    public static Vector3 SunTravel { get; } = new Vector3(1, -1, 0).Normalized;

    public static Vector3 SpotPosition { get; } = new(-6, 6, 10);

    public static Vector3 PointPosition { get; } = new(6, 5, 12);

    /// <summary>
    /// A floor lit by a red sun of three cascades, a green spot light with a cookie and a blue point light, all with soft
    /// shadows at medium resolution; the cubes of the shadows: the sun's at 5 and at 40 units, the spot's and the point's.
    /// </summary>
    public static List<MeshRenderer> BuildShadowScene(Camera camera)
    {
        RenderSettings.ShadowResolution = LightShadowResolution.Medium;
        camera.Transform.position = new Vector3(0, 3, 0);
        camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.25f, 1));
        camera.FarClip = 60;
        AddBox(new Vector3(0, -0.5f, 25), new Vector3(60, 1, 60), new Color(0.8f, 0.8f, 0.8f));

        var sun = AddLight(LightType.Directional, Vector3.Zero, SunTravel, Color.Red);
        sun.Shadows = LightShadows.Soft;
        var cascades = sun.Node.AddComponent<TarnelLightComponet>().Cascade;
        (cascades.CascadeCount, cascades.CascadeSplits) = (3, new Vector3(0.1f, 0.3f, 0));
        RenderSettings.Sun = sun;

        // Strong enough for the floor 6 and 5 units below them to be lit as much as a distant light of strength 1 lights it.
        var spot = AddLight(LightType.Spot, SpotPosition, SpotPosition + Vector3.Down, Color.Green, 36);
        (spot.SpotAngle, spot.Range, spot.Shadows, spot.Cookie) = (60, 12, LightShadows.Soft, HalfCookie());
        var point = AddLight(LightType.Point, PointPosition, PointPosition, Color.Blue, 25);
        (point.Range, point.Shadows) = (15, LightShadows.Soft);

        return
        [
            AddBox(new Vector3(0, 1.5f, 5), Vector3.One, Color.White),
            AddBox(new Vector3(0, 4, 40), Vector3.One * 3, Color.White),
            AddBox(SpotPosition + Vector3.Down * 3, Vector3.One, Color.White),
            AddBox(PointPosition + Vector3.Down * 2.5f, Vector3.One, Color.White),
        ];
    }

    /// <summary>Lets light through on one half only.</summary>
    public static Texture2D HalfCookie(int side = 256)
    {
        var cookie = new Texture2D(side, side);
        var pixels = new Color32[side * side];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i % side < side / 2 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255);
        }

        cookie.SetPixels(pixels);
        return cookie;
    }
}
