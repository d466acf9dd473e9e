/*
 * Keeps behaviours in four passes, one for starts and three for the callbacks of a frame. Enrol
 * queues a behaviour, and each run first drains the queued starts, then walks its own pass.
 * Departed behaviours stay listed, skipped by their outdated epoch, until Prune drops them at the
 * end of the frame or when the engine stops. Broadcast bypasses the passes and searches the scenes
 * instead.
 */
namespace Lumwick.Platform;

/// <summary>The per-frame callbacks of all enabled behaviours.</summary>
internal static class BehaviourPasses
{
    private static readonly BehaviourPass<StartCallback> Start = new();
    private static readonly BehaviourPass<FixedStepCallback> Fixed = new();
    private static readonly BehaviourPass<FrameCallback> Frame = new();
    private static readonly BehaviourPass<LateFrameCallback> Late = new();
    private static bool _anyDeparted;

    /// <summary>
    /// The passes don't look for duplicates: enrolling twice within one epoch would give two
    /// callbacks per run.
    /// </summary>
    public static void Enrol(SceneBehaviour behaviour, bool started)
    {
        if (!started)
        {
            Start.Add(behaviour);
            return;
        }

        if (behaviour.Traits.HasFixedStep)
            Fixed.Add(behaviour);

        if (behaviour.Traits.HasFrame)
            Frame.Add(behaviour);

        if (behaviour.Traits.HasLateFrame)
            Late.Add(behaviour);
    }

    public static void NoteDeparture() => _anyDeparted = true;

    /// <summary>
    /// A frame can have no fixed step or several, so waiting starts run in whichever pass comes
    /// first.
    /// </summary>
    public static void RunFixedStep() => StartThenRun(Fixed);

    public static void RunFrame() => StartThenRun(Frame);

    public static void RunLateFrame() => StartThenRun(Late);

    /// <summary>Lets go of disabled behaviours, whose assembly may be about to unload.</summary>
    public static void Prune()
    {
        if (!_anyDeparted)
            return;

        _anyDeparted = false;
        Start.Prune();
        Fixed.Prune();
        Frame.Prune();
        Late.Prune();
    }

    /// <summary>Gives a rare callback to every enabled behaviour.</summary>
    public static void Broadcast<T>(T argument, Action<SceneBehaviour, T> callback)
    {
        var behaviours = Scenes.FindComponents<SceneBehaviour>();
        BehaviourPass.SortByExecutionOrder(behaviours);
        // The filter is evaluated as the loop advances, so a behaviour that an earlier callback
        // disabled is skipped.
        foreach (var behaviour in behaviours.Where(behaviour => behaviour.IsActiveAndEnabled))
            Guarded.Call(behaviour, argument, callback);
    }

    private static void StartThenRun<TCallback>(BehaviourPass<TCallback> pass)
        where TCallback : struct, IBehaviourCallback
    {
        // A start callback may enrol further behaviours. If A's start enrols B, B arrives during
        // the first round and starts in a second, still before the pass runs.
        while (Start.HasArrivals)
            Start.RunOnce();

        pass.Run();
    }

    private readonly struct StartCallback : IBehaviourCallback
    {
        public static void Call(SceneBehaviour behaviour) => behaviour.RaiseStart();
    }

    private readonly struct FixedStepCallback : IBehaviourCallback
    {
        public static void Call(SceneBehaviour behaviour) => behaviour.RaiseFixedStep();
    }

    private readonly struct FrameCallback : IBehaviourCallback
    {
        public static void Call(SceneBehaviour behaviour) => behaviour.RaiseFrame();
    }

    private readonly struct LateFrameCallback : IBehaviourCallback
    {
        public static void Call(SceneBehaviour behaviour) => behaviour.RaiseLateFrame();
    }
}
