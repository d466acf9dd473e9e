/*
 * Shrinks the camera's picture, filters it repeatedly with a widening tap offset and stretches the
 * result onto the destination. ProcessImage drives the passes, and each goes through Tap, which
 * sets the offset on the shared material just before its blit. OnStart switches the component off
 * without a live, supported shader. Disabling any instance destroys the shared material, and the
 * getter makes a new one when an instance with a live shader next asks.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Blurs its camera's whole picture by repeated four-tap cone filtering
/// of a down-sampled copy. Every instance shares one material.
/// </summary>
/// <remarks>The shader samples "_MainTex" at the four offsets ±"_TapOffset" texels on both axes and averages them.</remarks>
public sealed class Blur : SceneBehaviour, IImageEffect
{
    private static readonly int TapOffsetId = PropertyId.Of("_TapOffset");
    private static Material? m_Material;

    [Authored] public int iterations = 1;
    [Authored] public float blurSpread = 0.6f;
    [Authored] public int DownSample = 2;
    [Authored] public Shader? blurShader;

    static Blur() => Engine.Stopped += static () => m_Material = null;

    /// <summary>The class-wide material, made from <see cref="blurShader"/> on first use.</summary>
    public Material? material
    {
        get
        {
            if (!m_Material.IsAlive() && blurShader.IsAlive())
            {
                m_Material = new Material(blurShader) { HideFlags = HideFlags.DontSave };
            }

            return m_Material.IfAlive();
        }
    }

    /// <summary>
    /// With a blurSpread of 0.6 the offsets of successive iterations are 0.5, 1.1 and 1.7.
    /// </summary>
    public void FourTapCone(RenderTexture source, RenderTexture destination, int iteration) =>
        Tap(source, destination, 0.5f + iteration * blurSpread);

    public void DownSample4x(RenderTexture source, RenderTexture destination) => Tap(source, destination, 1);

    public void ProcessImage(RenderTexture source, RenderTexture destination)
    {
        // A setting of zero or less counts as 1, and each side keeps at least one texel.
        var divisor = System.Math.Max(DownSample, 1);
        var descriptor = new RenderTextureDescriptor(System.Math.Max(source.Width / divisor, 1),
            System.Math.Max(source.Height / divisor, 1));
        var buffer = RenderTexture.GetTemporary(descriptor);
        DownSample4x(source, buffer);
        for (var i = 0; i < iterations; i++)
        {
            var next = RenderTexture.GetTemporary(descriptor);
            FourTapCone(buffer, next, i);
            // The input can go back as soon as it has been read, so no more than two buffers are
            // held at once. With zero iterations the down-sampled copy is shown as it is.
            RenderTexture.ReleaseTemporary(buffer);
            buffer = next;
        }

        Graphics.Blit(buffer, destination);
        RenderTexture.ReleaseTemporary(buffer);
    }

    protected override void OnStart()
    {
        if (!blurShader.IsAlive() || material is not { Shader.IsSupported: true })
        {
            Enabled = false;
        }
    }

    protected override void OnDisabled()
    {
        m_Material?.DestroyNow();
        m_Material = null;
    }

    private void Tap(RenderTexture source, RenderTexture destination, float offset)
    {
        var shared = material!;
        shared.SetFloat(TapOffsetId, offset);
        Graphics.Blit(source, destination, shared, 0);
    }
}
