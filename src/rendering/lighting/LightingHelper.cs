/*
 * Turns lights into the packed vectors of the light records, orders the light index map and scales
 * shadow biases to the size of a shadow texel. Most record getters come in pairs, one for a culled
 * VisibleLight and one for a Light component, and the pairs differ in the sign of a distant
 * light's direction. Both attenuation getters share one private formula. The methods keep no
 * state: results are returned or written to the caller's ref, out or span arguments.
 */
namespace Tarnel.Rendering;

/// <summary>What the light records are made of, for a visible light or for a light component, and the shadow biases.</summary>
public static class LightingHelper
{
    private const float DegToRad = 0.017453292f;

    public static Vector4 GetLightPosition(in VisibleLight light)
    {
        if (light.Type == LightType.Directional)
        {
            // A unit vector whatever the light's scale, so that the shaders need not normalise it again.
            var towards = -((Vector3)light.LocalToWorld.GetColumn(2)).Normalized;
            // W is 0 for a distant light and at least 1e-6 for others, so it tells a direction
            // from a position even when the range is 0.
            return new Vector4(towards.x, towards.y, towards.z, 0);
        }

        var position = light.LocalToWorld.GetColumn(3);
        return new Vector4(position.x, position.y, position.z, MathF.Max(light.Range, 1e-6f));
    }

    /// <summary>A component's distant light points along its forward axis here, not towards the light.</summary>
    public static Vector4 GetLightPosition(Light light)
    {
        var transform = light.Transform;
        if (light.Type == LightType.Directional)
        {
            var forward = transform.Forward;
            return new Vector4(forward.x, forward.y, forward.z, 0);
        }

        var position = transform.position;
        return new Vector4(position.x, position.y, position.z, MathF.Max(light.Range, 1e-6f));
    }

    public static Vector2 GetLightUpDirection(in VisibleLight light) =>
        ((Vector3)light.LocalToWorld.GetColumn(1)).PackOctQuadEncode();

    public static Vector2 GetLightUpDirection(Light light) => light.Transform.Up.PackOctQuadEncode();

    /// <summary>
    /// Negated like the distant light's position above, while the overload for a component packs
    /// the forward axis as it is.
    /// </summary>
    public static Vector2 GetLightDirection(in VisibleLight light) => (-(Vector3)light.LocalToWorld.GetColumn(2))
        .PackOctQuadEncode();

    public static Vector2 GetLightDirection(Light light) => light.Transform.Forward.PackOctQuadEncode();

    public static Vector4 GetLightColor(in VisibleLight light) => light.FinalColor;

    /// <summary>
    /// A component has only its colour and intensity multiplied here, whereas a visible light
    /// brings a finished colour.
    /// </summary>
    public static Vector4 GetLightColor(Light light) => (Vector4)light.Color * light.Intensity;

    public static Vector4 GetLightAttenuation(in VisibleLight light, float constantDistanceAttenuation) =>
        Attenuation(light.Type, light.Range, light.SpotAngle, constantDistanceAttenuation);

    public static Vector4 GetLightAttenuation(Light light, float constantDistanceAttenuation) =>
        Attenuation(light.Type, light.Range, light.SpotAngle, constantDistanceAttenuation);

    /// <summary>
    /// The occlusion-mask channel (or -1) and the mixed-lighting mode (1 subtractive, 2 shadow mask) of a light.
    /// </summary>
    public static void GetBakedLightingInfo(Light? light, out int occlusionProbesChannel, out int mixedLightingMode)
    {
        (occlusionProbesChannel, mixedLightingMode) = (-1, 0);
        // A null or destroyed light keeps channel -1 and mode 0, as does a realtime one.
        if (light.IfAlive() is not { } alive)
        {
            return;
        }

        var output = alive.BakingOutput;
        if (output.OcclusionMaskChannel is >= 0 and <= 3 && output.LightmapBakeType == LightBakingOutput.BakeTypeMixed)
        {
            (occlusionProbesChannel, mixedLightingMode) = (output.OcclusionMaskChannel, output.MixedLightingMode);
        }
        else if (output.LightmapBakeType != LightBakingOutput.BakeTypeRealtime)
        {
            // A baked light, or a mixed one without a channel from 0 to 3, reports its mode but
            // keeps channel -1.
            mixedLightingMode = output.MixedLightingMode;
        }
    }

    /// <summary>
    /// Puts the sun first in the light index map, or else the first brightest distant light; entries of lights that are not
    /// spot, distant or point lights become -1.
    /// </summary>
    public static void SetSunLightAtFirst(Span<int> map, IReadOnlyList<VisibleLight> visibleLights, IReadOnlyList<Light> lights)
    {
        // Map entries index both lists, so visibleLights and lights must run in the same order.
        // With no sun, map [2, 0, 1], a point light 2 and distant lights 0 and 1 of intensity 1
        // and 3, position 2 is chosen and the map becomes [1, 0, 2].
        var sun = RenderSettings.Sun;
        var (chosen, brightest, found) = (0, 0f, false);
        for (var i = 0; i < map.Length; i++)
        {
            var v = map[i];
            if (v < 0 || v >= visibleLights.Count || !IsSupported(visibleLights[v].Type))
            {
                map[i] = -1;
                continue;
            }

            // An entry without a living component stays in the map but cannot be chosen.
            if (v >= lights.Count || lights[v].IfAlive() is not { } light)
            {
                continue;
            }

            // The sun wins whatever its intensity, and over any brighter light met before it.
            if (light == sun)
            {
                (chosen, found) = (i, true);
                break;
            }

            // The strict comparison keeps the earlier of two equally bright lights and passes over
            // those of intensity 0.
            if (light.Type == LightType.Directional && light.Intensity > brightest)
            {
                (chosen, brightest) = (i, light.Intensity);
            }
        }

        _ = found;
        // Position 0 needs no swap and also stands for nothing chosen, so an empty map is never
        // indexed.
        if (chosen != 0)
        {
            (map[0], map[chosen]) = (map[chosen], map[0]);
        }
    }

    public static void ComputeDirectionalShadowBias(ref Vector2 bias, in Matrix4x4 projection, float resolution, bool soft)
    {
        // 2 / m00 is the width an orthographic projection covers. With m00 = 0.125 that is 16
        // units, and over 512 texels each is 0.03125 wide.
        var texel = 2 / projection.m00 / resolution;
        bias = new Vector2(-bias.x * texel, bias.y * texel) * (soft ? 2.5f : 1);
    }

    public static void ComputeSpotShadowBias(ref Vector2 bias, float spotAngle, float range, float resolution, bool soft)
    {
        var texel = MathF.Tan(spotAngle * 0.5f * DegToRad) * range / resolution;
        // X is the depth bias, negated, and y the normal bias. Soft filtering enlarges only x
        // here, but both in the distant and point versions.
        bias = new Vector2(-bias.x * texel * (soft ? 2.5f : 1), bias.y * texel);
    }

    public static void ComputePointShadowBias(ref Vector2 bias, out float fovBias, float range, float resolution, bool soft)
    {
        var texel = range * 1.0176075f * 0.5f / resolution;
        bias = new Vector2(-bias.x * texel, bias.y * texel) * (soft ? 2.5f : 1);
        // Reads bias.x after the line above has scaled it, so the order matters. A zero bias gives
        // 2 * 45 - 90 = 0 degrees; the caller needs this angle before it can build the face's
        // matrices.
        fovBias = 2 * MathF.Atan(1 + 4 / resolution * bias.x * 2.4142137f) * 57.29578f - 90;
    }

    internal static bool IsSupported(LightType type) => type is LightType.Spot or LightType.Directional or LightType.Point;

    private static Vector4 Attenuation(LightType type, float range, float spotAngle, float k)
    {
        if (type == LightType.Directional)
        {
            // With x, z and w at 0, 0 and 1, neither distance nor angle dims a distant light.
            return new Vector4(0, 0, 0, 1);
        }

        var inverseSquare = 1 / (range * range);
        if (type != LightType.Spot)
        {
            // Z = 0 and w = 1 make the cone term cos * z + w equal 1 in every direction.
            return new Vector4(inverseSquare, k, 0, 1);
        }

        var half = spotAngle * DegToRad * 0.5f;
        var cosOuter = MathF.Cos(half);
        var cosInner = MathF.Cos(MathF.Atan(MathF.Tan(half) * 0.75f));
        // The cone term cos * r - cosOuter * r runs from 0 at the outer edge to 1 at the inner.
        // For a 90 degree spot the cosines are 0.707 and 0.8, so r is about 10.76 and w about
        // -7.61. The floor of 0.001 holds r to 1000 when a narrow cone brings the cosines
        // together.
        var r = 1 / MathF.Max(cosInner - cosOuter, 0.001f);
        return new Vector4(inverseSquare, k, r, -cosOuter * r);
    }
}
