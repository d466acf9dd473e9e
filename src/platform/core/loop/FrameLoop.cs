using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>The points of a frame at which code outside behaviours can run, in their order.</summary>
public enum FramePhase
{
    Start,
    Input,

    /// <summary>In each fixed step, after the behaviours.</summary>
    Physics,

    /// <summary>After the frame callbacks and the routines, before the late callbacks.</summary>
    Animation,

    /// <summary>After the late callbacks: layout, sound and whatever else needs the frame's final poses.</summary>
    PreDraw,
    Draw,

    /// <summary>After the end-of-frame routines, before the deferred destroys.</summary>
    End,
}

/// <summary>The hooks of every phase at one moment, which <see cref="FrameLoop.Restore"/> puts back.</summary>
public sealed class FrameHooks
{
    internal FrameHooks(Action?[] hooks) => Hooks = hooks;

    internal Action?[] Hooks { get; }
}

/// <summary>The order of a frame, and the hooks into it.</summary>
public static class FrameLoop
{
    private static readonly Action?[] Hooks = new Action?[Enum.GetValues<FramePhase>().Length];

    // Weakly, and cleaned like the hooks themselves, so that a kept snapshot holds no unloaded sub-app's code.
    private static readonly List<WeakReference<FrameHooks>> Snapshots = [];

    /// <summary>Runs a hook in every frame until it is removed. Hooks outlive <see cref="Engine.Stop"/>.</summary>
    public static void Add(FramePhase phase, Action hook) => Hooks[(int)phase] += hook;

    public static void Remove(FramePhase phase, Action hook) => Hooks[(int)phase] -= hook;

    /// <summary>Copies the hooks of every phase as they are now.</summary>
    public static FrameHooks Snapshot()
    {
        var snapshot = new FrameHooks([.. Hooks]);
        Snapshots.RemoveAll(static kept => !kept.TryGetTarget(out _));
        Snapshots.Add(new WeakReference<FrameHooks>(snapshot));
        return snapshot;
    }

    /// <summary>
    /// Makes the hooks of every phase those of the snapshot: those removed since come back, and those that sub-app code added
    /// since are dropped. The system's own hooks added since stay, for parts of the system join the loop when first used.
    /// </summary>
    public static void Restore(FrameHooks snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        for (var phase = 0; phase < Hooks.Length; phase++)
        {
            var restored = snapshot.Hooks[phase];
            foreach (var hook in Delegate.EnumerateInvocationList(Hooks[phase]))
            {
                if (!IsSubAppCode(hook) && !Includes(snapshot.Hooks[phase], hook))
                    restored += hook;
            }

            Hooks[phase] = restored;
        }
    }

    internal static int HookCount
    {
        get
        {
            var count = 0;
            foreach (var hooks in Hooks)
                count += hooks.Count();

            return count;
        }
    }

    internal static void ReleaseHooks(AssemblyLoadContext code)
    {
        Release(Hooks, code);
        foreach (var kept in Snapshots)
        {
            if (kept.TryGetTarget(out var snapshot))
                Release(snapshot.Hooks, code);
        }
    }

    private static bool Includes(Action? hooks, Action hook)
    {
        foreach (var kept in Delegate.EnumerateInvocationList(hooks))
        {
            if (kept.Equals(hook))
                return true;
        }

        return false;
    }

    private static bool IsSubAppCode(Action hook) =>
        IsCollectible(hook.Method.DeclaringType) || IsCollectible(hook.Target?.GetType());

    private static bool IsCollectible(Type? type) =>
        type is not null && AssemblyLoadContext.GetLoadContext(type.Assembly) is { IsCollectible: true };

    private static void Release(Action?[] hooks, AssemblyLoadContext code)
    {
        foreach (ref var phase in hooks.AsSpan())
            phase = phase.Without(code);
    }

    internal static void RunFrame(double realDelta)
    {
        Time.BeginFrame(realDelta);
        Run(FramePhase.Start);
        Scenes.ServeRequests();
        MainThreadContext.Instance.Pump();
        Run(FramePhase.Input);

        while (Time.TryBeginFixedStep())
        {
            BehaviourPasses.RunFixedStep();
            Run(FramePhase.Physics);
            Routine.ResumeAll(RoutinePhase.FixedStep);
        }

        BehaviourPasses.RunFrame();
        Routine.ResumeAll(RoutinePhase.Frame);
        Run(FramePhase.Animation);
        BehaviourPasses.RunLateFrame();
        Run(FramePhase.PreDraw);
        Run(FramePhase.Draw);
        Routine.ResumeAll(RoutinePhase.EndOfFrame);
        Run(FramePhase.End);

        DeferredDestroys.Flush();
        BehaviourPasses.Prune();
        Routine.Prune();
    }

    private static void Run(FramePhase phase) => Hooks[(int)phase].Raise();
}
