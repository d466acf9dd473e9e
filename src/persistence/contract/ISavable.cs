namespace Tidewrack;

/// <summary>A node of a saved object graph: a record or an observable collection.</summary>
public interface ISavable
{
    /// <summary>The node that this one hangs under; null for a root and for a node that is not linked.</summary>
    ISavable? SvParent { get; }

    /// <summary>The node's segment in the save path. Giving a linked record a new id moves what is stored for it.</summary>
    string? SvId { get; set; }

    bool IsDirty { get; }

    /// <summary>Links the node under <paramref name="parent"/>, or unlinks it.</summary>
    void SetParent(ISavable? parent);

    /// <summary>Sets the dirty flag, and with <paramref name="recursively"/> those of the nodes stored apart below.</summary>
    void SetDirty(bool dirty, bool recursively);

    /// <summary>Marks the node as changed and asks for it to be saved.</summary>
    void Invalidate(bool recursively);

    void BeforeSerialize(Serializer serializer);

    /// <summary>Saves what the node stores apart, once its own data has been written at the context's path.</summary>
    void AfterSerialize(Serializer serializer, SerializeContext ctx);

    /// <summary>Reads what the node stores apart, once its own data has been read from the context's path.</summary>
    void AfterDeserialize(Serializer serializer, SerializeContext ctx);
}

/// <summary>A savable that reports its changes, so that its owner can save it.</summary>
public interface ISavable<out T> : ISavable, ISvPropertyChanged<T>;

/// <summary>An element that keeps its position in an ordered collection. The position is stored beside its data.</summary>
public interface ISaveWithOrder
{
    int SvOrder { get; set; }
}

/// <summary>A node that supplies the serializer for everything below it.</summary>
public interface ISerializeRoot
{
    Serializer? Serializer { get; }
}
