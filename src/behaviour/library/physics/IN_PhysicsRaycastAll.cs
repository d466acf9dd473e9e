using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Refills lists with the hits of a ray, nearest first. The same index in each list is the same hit.</summary>
public sealed class IN_PhysicsRaycastAll : RaycastInstruction
{
    private const int MaxBufferedHits = 50;

    /// <summary>From 1 up, limits the hits and lets the cast reuse a buffer.</summary>
    public IntRef? maxHitsCount;

    [Writable]
    public IntRef? hitsCount;

    [Writable]
    public TransformListRef? resultTransforms;

    public Vector3ListRef? resultPoints;
    public FloatListRef? resultDistances;
    public Vector3ListRef? resultNormals;
    public Vector2ListRef? resultTexCoords;
    public Vector2ListRef? resultTexCoord2s;
    public IntListRef? resultTriIndcies;
    public Vector2ListRef? resultLmCoords;

    private RaycastHit[]? _hits;

    /// <summary>Empties an optional output in place, or gives it a list if it has none.</summary>
    public static void ClearList<M>(VariableReferenceBase<List<M>>? listRef)
    {
        if (listRef?.Value is { } list)
            list.Clear();
        else
            listRef?.Value = [];
    }

    /// <summary>Appends to an optional output that <see cref="ClearList"/> has prepared.</summary>
    public static void AddItem<M>(VariableReferenceBase<List<M>>? listRef, M item) =>
        listRef?.Value.Required(nameof(listRef)).Add(item);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (maxHitsCount?.Value is >= 1 and var limit)
            _hits = new RaycastHit[Math.Min(limit, MaxBufferedHits)];
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        ReadOnlySpan<RaycastHit> hits = _hits is null
            ? Physics.RaycastAll(Ray, Reach, Mask)
            : _hits.AsSpan(0, Physics.RaycastAll(Ray, _hits, Reach, Mask));

        hitsCount.Write(hits.Length);
        resultTransforms.Read().Required(nameof(resultTransforms));
        Refill(resultTransforms, hits, static hit => hit.Transform!);
        Refill(resultPoints, hits, static hit => hit.Point);
        Refill(resultDistances, hits, static hit => hit.Distance);
        Refill(resultNormals, hits, static hit => hit.Normal);
        Refill(resultTexCoords, hits, static hit => hit.Uv);
        Refill(resultTexCoord2s, hits, static hit => hit.Uv2);
        Refill(resultTriIndcies, hits, static hit => hit.TriangleIndex ?? -1);
        Refill(resultLmCoords, hits, static hit => hit.Uv2);
        return (hits.Length > 0).ToResult();
    }

    private static void Refill<M>(
        VariableReferenceBase<List<M>>? listRef, ReadOnlySpan<RaycastHit> hits, Func<RaycastHit, M> select)
    {
        ClearList(listRef);
        foreach (var hit in hits)
            AddItem(listRef, select(hit));
    }
}
