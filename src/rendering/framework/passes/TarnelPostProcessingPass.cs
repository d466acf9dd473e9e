using System.Runtime.InteropServices;
using JQV;

namespace Tarnel.Rendering;

/// <summary>Runs the camera's post effects over its colour, each reading what the one before wrote, ordered by
/// priority.</summary>
public class TarnelPostProcessingPass<TContext>() : TarnelBaseRenderPass<TContext>(TarnelPassEvent.BeforeRenderingPostProcessing,
    1)
    where TContext : TarnelRenderContext
{
    private readonly List<IImageProcessing> m_Processings = [];
    private Material? m_CopyMaterial;
    private bool _keepsPicture;

    /// <summary>The effects of the current camera, in the order they run.</summary>
    public IReadOnlyList<IImageProcessing> Processings => m_Processings;

    protected override bool OnInitialized(TContext context)
    {
        if (context.ColorTarget == BuiltinRenderTexture.CameraTarget
            || Core.Ensure(ref m_CopyMaterial, context.GetShader("Hidden/Tarnel/Copy Color"), HideFlags.HideAndDontSave) is null)
        {
            return false;
        }

        m_Processings.Clear();
        context.CurrentCamera.Node.GetComponents(m_Processings);
        m_Processings.RemoveAll(static processing => processing is SceneBehaviour { Enabled: false });
        if (context.Graphics.CurrentCamera?.PostProcessing is { } group)
        {
            foreach (var processor in group.Processors)
            {
                if (processor.IsAlive())
                {
                    m_Processings.Add(processor);
                }
            }
        }

        // Stable, so that effects of equal priority keep the order of components, then of the group.
        StableSort.ByKey(CollectionsMarshal.AsSpan(m_Processings), static processing => processing.Priority);
        var graphics = context.Graphics;
        int? examinedBefore = null;
        for (var i = m_Processings.Count - 1; i >= 0; i--)
        {
            var processing = m_Processings[i];
            var priority = processing.Priority;
            if (!processing.Initialize(graphics))
            {
                m_Processings.RemoveAt(i);
            }

            // Against the entry examined just before, whether or not either of them was left out.
            if (priority == examinedBefore)
            {
                Log.Warning("find repetitive processing priority(" + processing.GetType().FullName + ").");
            }

            examinedBefore = priority;
        }

        return m_Processings.Count > 0;
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        var descriptor = new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, context.ColorFormat);
        graphics.GetTemporaryRT(Constants.TempId, descriptor);

        // An effect that writes a multisampled colour makes the next one resolve it again, which a software device does only
        // once the writing draws are rasterised. From three effects on, the chain takes turns between two plain textures
        // instead, the second sampled as the colour is, and writes the colour once at the end. Where only the final pass
        // follows, the chain never writes the colour: the final pass presents the picture from where the last effect left it.
        var keepsPicture = OnlyFinalPassFollows(context);
        var spare = (context.IsMultisampled && m_Processings.Count > 2) || (keepsPicture && m_Processings.Count > 1);
        if (spare)
        {
            graphics.GetTemporaryRT(Constants.SpareId, descriptor, FilterMode.Bilinear);
        }

        RenderTarget source = context.ColorTarget;
        RenderTarget destination = new PropertyId(Constants.TempId);
        foreach (var processing in m_Processings)
        {
            processing.Execute(graphics, source, destination, descriptor);
            var written = destination;
            destination = spare && (RenderTargetId)source == context.ColorTarget ? new PropertyId(Constants.SpareId) : source;
            source = written;
        }

        _keepsPicture = keepsPicture;
        if (keepsPicture)
        {
            context.PresentedColor = source;
            return;
        }

        if ((RenderTargetId)source != context.ColorTarget)
        {
            graphics.Blit(source, context.ColorTarget);
        }

        ReleaseTemporaries(context);
    }

    protected override void OnClearnup(TContext context)
    {
        m_Processings.Clear();
        if (_keepsPicture)
        {
            _keepsPicture = false;
            ReleaseTemporaries(context);
        }
    }

    /// <summary>Whether the final pass alone reads the picture, at its own size, so that how it is sampled makes no
    /// difference.</summary>
    private bool OnlyFinalPassFollows(TContext context) =>
        Parent?.Passes is { Count: >= 2 } passes && passes[^2] == this && passes[^1] is TarnelFinalPass<TContext>
        && (context.OutputWidth, context.OutputHeight) == (context.RenderWidth, context.RenderHeight);

    private static void ReleaseTemporaries(TContext context)
    {
        context.Graphics.ReleaseTemporaryRT(Constants.TempId);
        context.Graphics.ReleaseTemporaryRT(Constants.SpareId);
    }

    public static class Constants
    {
        public static readonly int TempId = PropertyId.Of("_PostProcessingTemp");
        public static readonly int SpareId = PropertyId.Of("_PostProcessingSpare");
    }
}
