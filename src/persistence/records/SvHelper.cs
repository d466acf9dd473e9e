namespace Tidewrack;

/// <summary>The steps that records and collections take to link their children, report changes and save their members.</summary>
public static partial class SvHelper
{
    public static bool CheckIsSavable<T>() => typeof(T).IsAssignableTo(typeof(ISavable));

    public static bool CheckIsSaveWithOrder<T>() => typeof(T).IsAssignableTo(typeof(ISaveWithOrder));

    /// <summary>Links a savable child, which needs an id first. Anything else is left alone.</summary>
    public static void SetChild<T>(ISavable parent, T child)
    {
        if (child is not ISavable savable)
            return;

        if (string.IsNullOrWhiteSpace(savable.SvId))
            throw new NullReferenceException(nameof(ISavable.SvId));

        savable.SetParent(parent);
    }

    /// <summary>
    /// Saves a changed member where it is stored: by itself when it is stored apart, and otherwise with its record if that
    /// is a root. A linked record is left to its owner, a separately stored collection to itself, and null to the next save.
    /// </summary>
    public static void TrySave<TParent, T>(
        TParent? savable, string propName, T value, Type type, string[]? separatedProperties, string[]? separatedCollections)
        where TParent : ISavable
    {
        if (savable is not null && propName != nameof(ISavable.SvId) && !separatedCollections.AsSpan().Contains(propName))
            TrySave(savable, propName, value, type, storedApart: separatedProperties.AsSpan().Contains(propName));
    }

    /// <summary>Saves a separately stored member during the save of its record.</summary>
    public static void TrySaveSeperatedProperty<T>(
        ISavable? savable, Serializer? serializer, SerializeContext ctx, string propName, T value, Type type)
    {
        if (savable is not null && propName != nameof(ISavable.SvId))
            serializer?.Save(savable, ctx, propName, value, type, PathBuilder.Type.Property);
    }

    /// <summary>Moves what is stored for a savable whose id changed, when it belongs to a tree with a serializer.</summary>
    public static void TryUpdateId<T>(T? savable, string? oldId)
        where T : ISavable => GetSerializer(savable)?.FreshUpdateIdByPolicy(savable!, oldId.AsMemory());

    /// <summary>Rewrites the stored position of a savable, when it belongs to a tree with a serializer.</summary>
    public static void TryUpdateOrder<T>(T? savable, int order)
        where T : ISavable => GetSerializer(savable)?.FreshUpdateOrderByPolicy(savable!, order);

    /// <summary>Lets a member that is stored inside its record save what it stores apart.</summary>
    public static void PropertyAfterSerialize(ISavable? sv, Serializer serializer, SerializeContext ctx, string propName)
    {
        if (sv is null)
            return;

        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        sv.AfterSerialize(serializer, ctx);
    }

    /// <summary>Lets a member that is stored inside its record read what it stores apart.</summary>
    public static void PropertyAfterDeserialize(ISavable? sv, Serializer serializer, SerializeContext ctx, string propName)
    {
        if (sv is null)
            return;

        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        sv.AfterDeserialize(serializer, ctx);
    }

    internal static void TrySave<TParent, T>(TParent savable, string propName, T value, Type type, bool storedApart)
        where TParent : ISavable
    {
        if (value is null)
            return;

        if (storedApart)
            GetSerializer(savable)?.FreshSaveByPolicy(savable, propName.AsMemory(), value, type, PathBuilder.Type.Property);
        else if (savable.SvParent is null)
            GetSerializer(savable)?.FreshSaveByPolicy(savable);
    }

    /// <summary>Unlinks a child, unless another parent has taken it in the meantime.</summary>
    internal static void ReleaseChild(ISavable parent, ISavable child)
    {
        if (ReferenceEquals(child.SvParent, parent))
            child.SetParent(null);
    }
}
