using System.Runtime.InteropServices;
using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Runs the camera's post effects over its colour, each reading what the one before wrote, ordered by priority.
/// </summary>
public class TarnelPostProcessingPass<TContext>() : TarnelBaseRenderPass<TContext>(TarnelPassEvent.BeforeRenderingPostProcessing,
    1)
    where TContext : TarnelRenderContext
{
    private readonly List<IImageProcessing> m_Processings = [];
    private Material? m_CopyMaterial;
    private bool _keepsPicture;

    /// <summary>The effects of the camera last drawn that keep part of their work across frames.</summary>
    private readonly List<IKeepsItsWork> _keeping = [];

    /// <summary>The effects that kept their work in this run of the chain.</summary>
    private readonly List<IKeepsItsWork> _ran = [];

    /// <summary>The effects of the current camera, in the order they run.</summary>
    public IReadOnlyList<IImageProcessing> Processings => m_Processings;

    protected override bool OnInitialized(TContext context)
    {
        if (context.ColorTarget == BuiltinRenderTexture.CameraTarget
            || Core.Ensure(ref m_CopyMaterial, context.GetShader("Hidden/Tarnel/Copy Color"), HideFlags.HideAndDontSave) is null)
        {
            GiveBack();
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

        KeepOnly(m_Processings);
        context.VouchesForColor = _keeping.Count > 0;
        return m_Processings.Count > 0;
    }

    /// <summary>Lets every effect give back the work it keeps, as when the renderer is disposed; every frame of a camera
    /// without a colour of its own comes here, so it allocates nothing.</summary>
    public void GiveBack()
    {
        foreach (var kept in _keeping)
        {
            kept.GiveBack();
        }

        _keeping.Clear();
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

        // The chain takes turns between a pair of targets. An effect that keeps its work may leave its result in a texture of
        // its own instead, sampled as the target of its turn is: the chain's temporary is point filtered, the spare and the
        // colour are not.
        RenderTarget source = context.ColorTarget;
        RenderTarget destination = new PropertyId(Constants.TempId);
        RenderTarget partner = spare ? new PropertyId(Constants.SpareId) : context.ColorTarget;
        _ran.Clear();
        foreach (var processing in m_Processings)
        {
            // An effect listed again draws as it did before it kept anything: its kept picture may be what it reads.
            var written = (RenderTargetId)destination;
            if (processing is IKeepsItsWork { Keeps: true } keeping && !_ran.Contains(keeping))
            {
                _ran.Add(keeping);
                var sampled = written == new PropertyId(Constants.TempId) ? FilterMode.Point : FilterMode.Bilinear;
                written = keeping.Run(graphics, source, destination, sampled, descriptor);
            }
            else
            {
                processing.Execute(graphics, source, destination, descriptor);
            }

            (destination, partner) = (partner, destination);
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

    /// <summary>
    /// Whether the final pass alone reads the picture, at its own size, so that how it is sampled makes no difference.
    /// </summary>
    private bool OnlyFinalPassFollows(TContext context) =>
        Parent?.Passes is { Count: >= 2 } passes && passes[^2] == this && passes[^1] is TarnelFinalPass<TContext>
        && (context.OutputWidth, context.OutputHeight) == (context.RenderWidth, context.RenderHeight);

    /// <summary>Has the effects that keep their work and no longer run give it back, and notes those that run now.</summary>
    private void KeepOnly(List<IImageProcessing> running)
    {
        foreach (var kept in _keeping)
        {
            if (!running.Contains(kept))
            {
                kept.GiveBack();
            }
        }

        _keeping.Clear();
        foreach (var processing in running)
        {
            if (processing is IKeepsItsWork { Keeps: true } keeping)
            {
                _keeping.Add(keeping);
            }
        }
    }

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
