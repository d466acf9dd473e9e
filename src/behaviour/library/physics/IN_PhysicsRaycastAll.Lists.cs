namespace CobaltMarten;

public partial class IN_PhysicsRaycastAll
{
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
}
