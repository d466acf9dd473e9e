using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>One action on a world save file, which is one transaction.</summary>
public sealed class SWSerializeContext : SerializeContext
{
    internal SWSerializeContext(SimWorldSvSerializer file) => File = file;

    /// <summary>The open transaction. A queued action has none until it runs and writes.</summary>
    public Transaction? Transaction { get; internal set; }

    internal SimWorldSvSerializer File { get; }

    /// <summary>Whether the action was rolled back or lost its file. Its walk goes on, but writes nothing more.</summary>
    internal bool IsAbandoned { get; set; }

    /// <summary>Work that needs an action of its own, and so waits for the end of this one.</summary>
    internal Action? Sequel { get; set; }

    /// <summary>The renames that the action has written, which a whole save again makes once more if the action fails.</summary>
    internal List<(string From, string To)>? Renames { get; set; }

    public override void GetFromPool()
    {
        (IsAbandoned, Sequel) = (false, null);
        Renames?.Clear();
    }
}

/// <summary>Reaches the transaction behind a context of a world save file.</summary>
public static class SerializeContextExtensions
{
    public static Transaction? GetTransaction(this SerializeContext? ctx) => (ctx as SWSerializeContext)?.Transaction;

    /// <summary>Undoes what the action has written, and drops what it would still write.</summary>
    public static void Rollback(this SerializeContext? ctx)
    {
        if (ctx is SWSerializeContext action)
            action.File.Rollback(action);
    }
}
