namespace Lumwick.Orvu.SimWorld;

/// <summary>The walk that every kind of recipe shares: it takes each entry to its slot, or searches one for it.</summary>
/// <param name="state">What the callbacks need, so that they capture nothing.</param>
/// <param name="slots">The candidates of each slot.</param>
/// <param name="options">Maps entries to slots.</param>
/// <param name="reportTooFewSlots">Told "inputSlot" or "outputSlot" when an entry's slot does not exist.</param>
internal readonly ref struct RecipeMatch<TState, TCandidates>(
    TState state, ReadOnlySpan<TCandidates> slots, RecipeOptions? options, Action<TState, string> reportTooFewSlots)
{
    private readonly ReadOnlySpan<TCandidates> _slots = slots;

    /// <summary>Whether the entry is satisfied on that slot. If so, it keeps the entry's record.</summary>
    public delegate bool Trial<in TEntry>(TState state, TEntry entry, int slotIndex, TCandidates candidates);

    /// <summary>Whether all inputs are satisfied. One that <paramref name="canTry"/> refuses is not.</summary>
    public bool Inputs<TEntry>(IReadOnlyList<TEntry> entries, Trial<TEntry> trial, Predicate<TEntry>? canTry = null)
        where TEntry : ICommonRecipeSlot => SatisfyAll(entries, areInputs: true, trial, canTry);

    /// <summary>Whether all outputs are satisfied. One that <paramref name="canTry"/> refuses is not.</summary>
    public bool Outputs<TEntry>(IReadOnlyList<TEntry> entries, Trial<TEntry> trial, Predicate<TEntry>? canTry = null)
        where TEntry : ICommonRecipeSlot => SatisfyAll(entries, areInputs: false, trial, canTry);

    private bool SatisfyAll<TEntry>(IReadOnlyList<TEntry> entries, bool areInputs, Trial<TEntry> trial, Predicate<TEntry>? canTry)
        where TEntry : ICommonRecipeSlot
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var mapping = options ?? throw new NullReferenceException("A recipe needs \"options\", if only empty ones.");
            var entry = entries[i];
            if (canTry?.Invoke(entry) == false)
                return false;

            var slot = areInputs ? mapping.GetInputSlotIndex(i) : mapping.GetOutputSlotIndex(i);
            if (entry.ExactSlotIndexMatch && slot >= _slots.Length)
            {
                reportTooFewSlots(state, areInputs ? "inputSlot" : "outputSlot");
                return false;
            }

            if (!(entry.ExactSlotIndexMatch ? trial(state, entry, slot, _slots[slot]) : Search(entry, trial)))
                return false;
        }

        return true;
    }

    private bool Search<TEntry>(TEntry entry, Trial<TEntry> trial)
    {
        for (var slot = 0; slot < _slots.Length; slot++)
        {
            if (trial(state, entry, slot, _slots[slot]))
                return true;
        }

        return false;
    }
}

/// <summary>Collects the records of a match.</summary>
internal static class RecipeRecords
{
    /// <summary>
    /// Keeps the record of a satisfied entry, if it has one. Always true, so that it can follow the entry's answer.
    /// </summary>
    public static bool Keep<T>(this List<T> records, T? record)
    {
        if (record is not null)
            records.Add(record);

        return true;
    }
}
