/*
 * Gathers the limits and features of the current OpenGL context into one DeviceCapabilities. Query
 * derives the shader level and compute support from the context's version, and asks the driver
 * through Supports about each texture format. HasExtension covers a feature that an older version
 * may still offer. The context must be current on the calling thread.
 */
using Silk.NET.OpenGL;

namespace Orvu.Desktop;

/// <summary>Asks the current OpenGL context what it offers.</summary>
internal static class GlCapabilities
{
    /// <summary>OpenGL 4.3 brings compute, storage blocks and images, the shader level that the platform calls 45.</summary>
    private const int ComputeShaderLevel = 45;

    /// <summary>OpenGL 4.5 lets the clip space's origin be set, which turns the rows of what is drawn over.</summary>
    private const int ClipControlVersion = 45;

    public static DeviceCapabilities Query(GL gl)
    {
        // Major and minor become one number, so 4.3 gives 43. The shader level is then 45 from 43
        // upwards, also for 46, while a lower version such as 41 stands for itself.
        var version = gl.GetInteger(GetPName.MajorVersion) * 10 + gl.GetInteger(GetPName.MinorVersion);
        var (renderable, blendable) = (new HashSet<TextureFormat>(), new HashSet<TextureFormat>());
        foreach (var format in Enum.GetValues<TextureFormat>())
        {
            if (format == TextureFormat.None)
            {
                continue;
            }

            var storage = GlEnums.Of(format).Storage;
            if (Supports(gl, storage, GLEnum.FramebufferRenderable))
            {
                renderable.Add(format);
            }

            // Blending does not apply to depth or integer formats, so these are left out without
            // asking the driver.
            if (!format.IsDepth() && !format.IsInteger() && Supports(gl, storage, GLEnum.FramebufferBlend))
            {
                blendable.Add(format);
            }
        }

        return new DeviceCapabilities
        {
            Api = GraphicsApi.OpenGLCore,
            DeviceName = gl.GetStringS(StringName.Renderer),
            Version = gl.GetStringS(StringName.Version),
            ShaderLevel = version >= 43 ? ComputeShaderLevel : version,
            MaxTextureSize = gl.GetInteger(GetPName.MaxTextureSize),
            MaxTextureArrayLayers = gl.GetInteger(GetPName.MaxArrayTextureLayers),
            MaxSamples = gl.GetInteger((GetPName)GLEnum.MaxSamples),
            SupportsCompute = version >= 43,
            TurnsRowsOver = version >= ClipControlVersion || HasExtension(gl, "GL_ARB_clip_control"),
            RenderFormats = renderable,
            BlendFormats = blendable,
        };
    }

    /// <summary>
    /// A core profile has no single string of all extensions, so they are read by index and
    /// compared by their exact names; a count of zero gives false.
    /// </summary>
    private static bool HasExtension(GL gl, string name)
    {
        var count = gl.GetInteger(GetPName.NumExtensions);
        for (var i = 0u; i < count; i++)
        {
            if (gl.GetStringS(StringName.Extensions, i) == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Only full support counts: a driver that answers with caveats is taken as a no. The question
    /// is put for plain 2D textures.
    /// </summary>
    private static bool Supports(GL gl, GLEnum storage, GLEnum usage)
    {
        Span<int> answer = stackalloc int[1];
        gl.GetInternalformat(GLEnum.Texture2D, storage, usage, answer);
        return answer[0] == (int)GLEnum.FullSupport;
    }
}
