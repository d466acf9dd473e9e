/*
 * Drives three authored lists of entries as one: initialisation joins them into a single array,
 * and the frame and release steps then walk that array to poll the entries and to detach them from
 * their sources.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Keeps variables in step with numbers, each through an entry that maps a range onto its result.</summary>
public sealed class ValueMapper : ErrorCollectorOwner
{
    [Authored]
    private List<ValueMapEntryBasic> _entries = [];

    [Authored]
    private List<ValueMapEntryEase> _easeEntries = [];

    [Authored]
    private List<ValueMapEntryGradient> _gradientEntries = [];

    private ValueMapEntry[] _allEntries = [];

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        // Entries added to a list later are neither polled nor released until the next
        // initialisation rebuilds this array.
        _allEntries = [.. _entries, .. _easeEntries, .. _gradientEntries];
        foreach (var entry in _allEntries)
            entry.Initialize(ctx, onlyEssentials);
    }

    protected override void OnFrame()
    {
        foreach (var entry in _allEntries)
            entry.Poll();
    }

    protected override void OnRelease()
    {
        foreach (var entry in _allEntries)
            entry.Release();
    }
}
