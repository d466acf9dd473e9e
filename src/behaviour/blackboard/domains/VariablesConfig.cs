/*
 * Holds the static loaders and solvers that blackboard code looks up at run time. A
 * BlackboardDomain throws if the loader it needs is still null, so loaders must be set first.
 * Engine.Stopped runs Cleanup, after which everything has to be installed again.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The installed blackboard loaders and reference solvers.</summary>
public static class VariablesConfig
{
    private static List<IBlackboardReferencingSolver>? _bbRefSolvers;

    static VariablesConfig() => Engine.Stopped += Cleanup;

    public static ILongTermBlackboardLoader? LongTermBBLoader { get; private set; }

    public static ISceneBlackboardLoader? SceneBBLoader { get; private set; }

    /// <summary>The solvers in the order of their registration; null before the first.</summary>
    public static IReadOnlyList<IBlackboardReferencingSolver>? BBRefSolvers => _bbRefSolvers;

    /// <summary>
    /// Throws only while the list is null; a list emptied by removals is still returned.
    /// </summary>
    internal static List<IBlackboardReferencingSolver> RequiredSolvers =>
        _bbRefSolvers ?? throw new InvalidOperationException("No blackboard reference solver has been registered.");

    public static void SetLongTermBBLoader(ILongTermBlackboardLoader? loader) => LongTermBBLoader = loader;

    public static void SetSceneBBLoader(ISceneBlackboardLoader? loader) => SceneBBLoader = loader;

    public static void RegisterBBRefSolver(IBlackboardReferencingSolver solver)
    {
        ArgumentNullException.ThrowIfNull(solver);
        (_bbRefSolvers ??= []).Add(solver);
    }

    public static void RemoveBBRefSolve(Predicate<IBlackboardReferencingSolver>? predicate)
    {
        // A null predicate skips RequiredSolvers, so it does not throw even before the first
        // registration.
        if (predicate is not null)
            RequiredSolvers.RemoveAll(predicate);
    }

    public static void Cleanup()
    {
        LongTermBBLoader = null;
        SceneBBLoader = null;
        _bbRefSolvers = null;
    }
}
