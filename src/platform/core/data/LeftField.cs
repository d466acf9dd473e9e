namespace Lumwick.Platform;

/// <summary>
/// An <see cref="OwnerLoadedAttribute"/> field that the copy in progress left to its owner, claimed by the owner's after-load
/// step; or, where the owner is no such copy, nothing.
/// </summary>
public readonly struct LeftField
{
    private readonly Copier? _copier;
    private readonly object? _owner;
    private readonly int _index;
    private readonly int _generation;

    internal LeftField(Copier copier, object owner, int index, int generation) =>
        (_copier, _owner, _index, _generation) = (copier, owner, index, generation);

    /// <summary>True where the copy left the field unset, so that it holds what the copy's constructor gave it.</summary>
    public bool IsLeft => _copier is not null;

    /// <summary>
    /// Copies the original's value into the field, as the copy would have when it copied the other fields, and returns it. Given
    /// no left field, returns <paramref name="held"/>. Valid only during the owner's after-load step.
    /// </summary>
    public object? Keep(object? held) => _copier is null ? held : _copier.Keep(_owner!, _index, _generation);
}
