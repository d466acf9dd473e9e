/*
 * Two instructions that look their target up again at each evaluation, so a variable may point
 * elsewhere between runs. The material one reports a missing renderer or an unsuitable item by
 * throwing; the particle one throws at initialisation and later returns Failed.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Replaces a renderer's own materials, or its shared ones.</summary>
public sealed class IN_RendererSetMaterials : BasicInstruction
{
    /// <summary>A renderer, its node, or another component of that node.</summary>
    public ObjectRef? renderer;

    public ObjectListRef? materials;
    public BoolRef? setSharedMaterials;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var holder = renderer.Read().IfAlive();
        // The holder itself is preferred, then the renderer on its node; an empty variable or a
        // destroyed object yields neither and throws.
        var target = holder as Renderer ?? SceneObjects.NodeOf(holder)?.GetComponent<Renderer>()
            ?? throw new NullReferenceException("无法从renderer变量中获取到有效的Renderer组件");
        // Built in full before the renderer is touched: one null or foreign item throws and leaves
        // the old materials in place.
        Material[] chosen =
        [
            .. materials.Read().Required(nameof(materials))
                .Select(item => item as Material ?? throw new ArgumentException("materials变量中包含了非Material类型对象")),
        ];

        if (setSharedMaterials.ValueOr(false))
            target.SharedMaterials = chosen;
        else
            target.Materials = chosen;

        return EvalResult.Success;
    }
}

/// <summary>Plays, stops or pauses a particle system, which must be there at initialisation.</summary>
public sealed class IN_ParticleSystemOperation : BasicInstruction
{
    public ComponentRef? particleSystem;
    public Method method;

    public enum Method
    {
        Play,
        Stop,
        Pause,
    }

    private ParticleSystem? Target => particleSystem?.Value.IfAlive() as ParticleSystem;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        _ = Target ?? throw new InvalidOperationException("particleSystem 必须是ParticleSystem类型");

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // The system can be destroyed after initialisation has checked it.
        if (Target is not { } particles)
            return EvalResult.Failed;

        if (method == Method.Play)
            particles.Play();
        else if (method == Method.Stop)
            particles.Stop();
        else if (method == Method.Pause)
            particles.Pause();

        return EvalResult.Success;
    }
}
