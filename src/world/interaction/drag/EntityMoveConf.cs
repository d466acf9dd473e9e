namespace Lumwick.Orvu.SimWorld;

/// <summary>What a moving finger does with an entity.</summary>
public abstract class EntityMoveConf : IUnion<EntityMoveConf>
{
    /// <summary>The two families of moves.</summary>
    public enum Type
    {
        DragAndDrop,
        Slide,
    }

    /// <inheritdoc cref="IUnion{TBase}.Formatter"/>
    public static UnloadableUnionFormatter<EntityMoveConf> Formatter
    {
        get => IUnion<EntityMoveConf>.Formatter;
        set => IUnion<EntityMoveConf>.Formatter = value;
    }

    public abstract Type MoveType { get; }
}
