using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>The records, jobs and property ids that the lighting pass and the lit shaders share.</summary>
public static class TarnelLightingPass
{
    public const int LIGHTING_DATA_SIZE = 5;
    public const int SHADOW_CAST_DATA_SIZE = 6;
    public const int MAX_SHADOW_QUAD_TREE_LEVEL = 3;
    public const int MAX_LIGHT_COOKIE_QUAD_TREE_LEVEL = 2;

    /// <summary>How many lights a camera takes: 16 where shaders read plain values, 32 on OpenGL, else 64.</summary>
    public static readonly int MAX_LIGHTS_COUNT = TarnelRenderContext.IsLegacy ? 16 : GraphicsInfo.IsOpenGL ? 32 : 64;

    /// <summary>One light as the lit shaders read it: five vectors of four floats.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct LightData
    {
        public Vector4 position;
        public Vector2 up;
        public Vector2 forward;
        public Vector3 color;
        public float occlusionProbesChannel;
        public Vector4 attenuation;
        public float cookieIndex;
        public float shadowmapIndex;
        public float shadowmapCount;

        /// <summary>The light's rendering-layer mask, its bits as they stand: a float's value keeps only 24 whole.</summary>
        public float renderingLayers;

        public static LightData Identity => new()
        {
            position = new Vector4(0, 0, 1, 0),
            up = Vector3.Up.PackOctQuadEncode(),
            forward = Vector3.Forward.PackOctQuadEncode(),
        };
    }

    /// <summary>One cookie drawn into a cell of the cookie atlas.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct CookieJob
    {
        public int lightIndex;
        public int atlasIndex;
        public int level;
        public int tileIndex;
    }

    /// <summary>A cookie as it was drawn into the kept atlas: the texture, its pixels' version (-1 if unknown), its sampling
    /// and its cell.</summary>
    internal readonly record struct DrawnCookie(
        Texture Cookie, int Version, FilterMode Filter, WrapMode Wrap, int AtlasIndex, int Level, int TileIndex);

    /// <summary>One shadow split drawn into a cell of the shadow atlas.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ShadowJob
    {
        public int level;
        public int lightIndex;
        public int shadowAtlasIndex;
        public int shadowSplitIndex;
        public int shadowDataIndex;
        public int tileIndex;
    }

    /// <summary>What the shadow casters read while one cell is drawn: six vectors.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ShadowCastData
    {
        public Vector3 lightPosition;
        public float range;
        public Vector2 bias;
        public Vector2 padding0;
        public Matrix4x4 matrixVP;
    }

    public static class Constants
    {
        public static readonly int CopyShaderId = Core.GetID("Hidden/Tarnel/Copy Color");
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
        public static readonly int LightingShadowBufferId = PropertyId.Of("LIGHTING_SHADOW_BUFFER");
        public static readonly int LightingParamsId = PropertyId.Of("_LightingParams");
        public static readonly int LightingBufferDataId = PropertyId.Of("_LightingBufferData");
        public static readonly int ShadowMatricesId = PropertyId.Of("_ShadowMatrices");
        public static readonly int ShadowSpheresId = PropertyId.Of("_ShadowSpheres");
        public static readonly int ShadowParamsId = PropertyId.Of("_ShadowParams");
        public static readonly int ShadowmapsId = PropertyId.Of("_Shadowmaps");
        public static readonly int LightCookieMatricesId = PropertyId.Of("_LightCookieMatrices");
        public static readonly int LightCoookieParamsId = PropertyId.Of("_LightCoookieParams");
        public static readonly int ShadowCastBufferId = PropertyId.Of("SHADOW_CAST_BUFFER");
        public static readonly int ShadowCastBufferDataId = PropertyId.Of("_ShadowCastBufferData");
        public static readonly int LightCookiesAltasId = PropertyId.Of("_LightCookiesAltas");
        public static readonly int LightTilesId = PropertyId.Of("_LightTilesIndices");
        public static readonly int LightTilesCountId = PropertyId.Of("_LightTilesCount");
    }

    internal static class Keywords
    {
        public const string LightTiles = "_LIGHT_TILES";
        public const string LightCookie = "LIGHT_COOKIE";
        public const string ShadowMask = "SHADOW_MASK";
        public const string MixedLightingSubtractive = "MIXED_LIGHTING_SUBTRACTIVE";
        public const string SoftShadow = "SOFT_SHADOW";
        public const string HardShadow = "HARD_SHADOW";
        public const string MainShadow = "MAIN_SHADOW";
        public const string MainCascadeShadow = "MAIN_CASCADE_SHADOW";
        public const string MultiLight = "MULTI_LIGHT";
        public const string MultiShadowLight = "MULTI_SHADOW_LIGHT";
        public const string MainLightOnly = "MAIN_LIGHT_ONLY";
        public const string DistantMainLight = "DISTANT_MAIN_LIGHT";
        public const string LegacyShadowmaps = "LEGACY_SHADOWMAPS";
    }
}
