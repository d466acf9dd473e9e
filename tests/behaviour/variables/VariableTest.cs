/*
 * Sets up what the variable tests share: a headless engine, an owner node and the context in which
 * handles are initialised. Derived tests build a handle or source, pass it through Ready, then use
 * it and read back its values, announcements or error. Hold does the same for a blackboard, on a
 * component that contains it.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

/// <summary>A running engine with one node, on whose behalf handles and blackboards are initialised.</summary>
public abstract class VariableTest : IDisposable
{
    protected VariableTest()
    {
        Owner = new SceneNode("owner");
        Context = new InitializeContext(Owner, CentralErrorProcessor.CreateCollector(Owner), "speed");
        VariablesConfig.RegisterBBRefSolver(new BlackboardGUIRefSolver());
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the engine is up before the owner
    /// node is created.
    /// </summary>
    protected HeadlessHost Host { get; } = new();

    protected SceneNode Owner { get; }

    protected InitializeContext Context { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static ConversionInfo Conversion<TFrom, TTo>() =>
        ConversionCenter.GetConversionInfo<TTo>(typeof(TFrom), ConversionMode.Explicit);

    protected static string? ErrorOf(VariableReferenceBase handle) => handle.Error?.Exception?.Message;

    /// <summary>Collects the values that a handle announces from now on.</summary>
    protected static List<T?> Announcements<T>(VariableReferenceBase<T> handle)
    {
        var heard = new List<T?>();
        handle.OnValueChanged.AddListener(heard.Add);
        // The list goes on filling after it is returned, so callers read it after their writes.
        return heard;
    }

    protected T Ready<T>(T subject)
        where T : IRequireInitialize
    {
        subject.Initialize(Context, onlyEssentials: false);
        return subject;
    }

    protected static BoardHolder Hold(Action<Blackboard>? assemble = null, SceneNode? node = null, string name = "board")
    {
        var holder = (node ?? new SceneNode("holder")).AddComponent<BoardHolder>();
        holder.Blackboard = new Blackboard(name, assemble);
        // Uses the holder's own error collector and not that of Context, so a board's errors
        // belong to its holder.
        holder.Blackboard.Initialize(new InitializeContext(holder, holder.ErrorCollector), onlyEssentials: false);
        return holder;
    }

    protected sealed class BoardHolder : ErrorCollectorOwner, IBlackboardContainer
    {
        public Blackboard Blackboard { get; set; } = new();

        /// <summary>
        /// Only describes the path on this board; it still has to be initialised before use.
        /// </summary>
        public BlackboardGUIRef At(string path) => new() { targetObject = this, targetVarRefPath = path };
    }
}
