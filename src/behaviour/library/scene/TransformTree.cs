using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Moves a transform under another.</summary>
public sealed class IN_TransformSetParent : TransformAction
{
    /// <summary>The new parent; none makes the transform a root.</summary>
    [Writable]
    public TransformRef? target;

    public BoolRef? worldPositionStays;

    protected override void Apply(Transform transform) => transform.SetParent(target.Read().IfAlive(), worldPositionStays.IsOn());
}

/// <summary>Moves a transform among its siblings.</summary>
public sealed class IN_TransformSetSiblingIndex : TransformAction
{
    public IntRef? index;

    protected override void Apply(Transform transform) => transform.SiblingIndex = index.Read();
}

/// <summary>Reads the child at a given or random position.</summary>
public sealed class IN_TransformGetChild : IN_TransformBase
{
    public IntRef? index;

    [Writable]
    public TransformRef? result;

    public BoolRef? clampIndex = VRef.Basic.Bool(true);

    /// <summary>When there is one, it picks the child.</summary>
    public IntRangeRandomizer? randomizer;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);

    protected override EvalResult Execute(TimeSession time, Transform transform)
    {
        var count = transform.ChildCount;
        if (count == 0)
            return EvalResult.Failed;

        var position = randomizer?.DrawIndex(count)
            ?? (clampIndex.IsOn() ? Math.Clamp(index.Read(), 0, count - 1) : index.Read());
        if (position < 0)
            throw new IndexOutOfRangeException(nameof(index));

        return position < count ? result.Write(transform.GetChild(position)) : EvalResult.Failed;
    }
}

/// <summary>Finds a descendant by its "/" path.</summary>
public sealed class IN_TransfromFind : IN_TransformBase
{
    public StringRef? path;

    [Writable]
    public TransformRef? result;

    protected override EvalResult Execute(TimeSession time, Transform transform)
    {
        if (path.Read() is not { Length: > 0 } names)
            return EvalResult.Failed;

        var found = transform.Find(names);
        result.Write(found);
        return (found is not null).ToResult();
    }
}
