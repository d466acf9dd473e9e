namespace Tidewrack;

// Saving. A record's own data is written first; its AfterSerialize then writes what it stores apart, depth first.
public abstract partial class Serializer
{
    /// <summary>Saves a savable at its own path, with what it stores apart.</summary>
    public void FreshSaveSync<T>(T data)
        where T : ISavable? => RunSync(Saving(data));

    /// <summary>Saves one member below the path of <paramref name="parent"/>. Null deletes what is stored there.</summary>
    public void FreshSaveSync<T>(ISavable parent, ReadOnlySpan<char> propName, T data, PathBuilder.Type pathBuilderType) =>
        RunSync(Saving(parent, data, null, pathBuilderType), propName);

    /// <summary>Saves one member below the path of <paramref name="parent"/>, encoded as <paramref name="type"/>.</summary>
    public void FreshSaveSync<T>(
        ISavable parent, ReadOnlySpan<char> propName, T data, Type type, PathBuilder.Type pathBuilderType) =>
        RunSync(Saving(parent, data, type, pathBuilderType), propName);

    /// <summary>Queues a save, which writes the object as it is when the job runs.</summary>
    public Task FreshSaveAsync<T>(T data, CancellationToken token = default)
        where T : ISavable? => RunQueued(Saving(data), token);

    public Task FreshSaveAsync<T>(ISavable parent, ReadOnlyMemory<char> propName, T data, PathBuilder.Type pathBuilderType) =>
        RunQueued(Saving(parent, data, null, pathBuilderType), CancellationToken.None, propName);

    public Task FreshSaveAsync<T>(
        ISavable parent, ReadOnlyMemory<char> propName, T data, Type type, PathBuilder.Type pathBuilderType) =>
        RunQueued(Saving(parent, data, type, pathBuilderType), CancellationToken.None, propName);

    public void FreshSaveByPolicy<T>(T data)
        where T : ISavable? => RunByPolicy(Saving(data));

    public void FreshSaveByPolicy<T>(ISavable parent, ReadOnlyMemory<char> propName, T data, PathBuilder.Type pathBuilderType) =>
        RunByPolicy(Saving(parent, data, null, pathBuilderType), propName);

    public void FreshSaveByPolicy<T>(
        ISavable parent, ReadOnlyMemory<char> propName, T data, Type type, PathBuilder.Type pathBuilderType) =>
        RunByPolicy(Saving(parent, data, type, pathBuilderType), propName);

    /// <summary>Saves a savable under its id, below the context's path.</summary>
    public void Save<T>(T savable, SerializeContext ctx, PathBuilder.Type type)
        where T : ISavable? => SaveObject(savable, ctx, IdOf(savable), type);

    /// <summary>Saves a member of <paramref name="parent"/>, whose path the context is at.</summary>
    public void Save<T>(
        ISavable parent, SerializeContext ctx, ReadOnlySpan<char> propName, T data, PathBuilder.Type pathBuilderType)
    {
        CheckMember(parent, ctx, propName);
        SaveObject(data, ctx, propName, pathBuilderType);
    }

    public void Save<T>(
        ISavable parent, SerializeContext ctx, ReadOnlySpan<char> propName, T data, Type type, PathBuilder.Type pathBuilderType)
    {
        CheckMember(parent, ctx, propName);
        SaveObject(data, type, ctx, propName, pathBuilderType);
    }

    /// <summary>Saves any value under a name, below the context's path.</summary>
    public void SaveObject<T>(T obj, SerializeContext ctx, ReadOnlySpan<char> propName, PathBuilder.Type pathBuilderType)
    {
        ThrowIfEmpty(propName);
        using var segment = ctx.Path.UsePush(propName, pathBuilderType);
        DoSaveObject(obj, ctx);
    }

    public void SaveObject<T>(
        T obj, Type type, SerializeContext ctx, ReadOnlySpan<char> propName, PathBuilder.Type pathBuilderType)
    {
        ThrowIfEmpty(propName);
        using var segment = ctx.Path.UsePush(propName, pathBuilderType);
        DoSaveObject(obj, type, ctx);
    }

    /// <summary>Saves a value at the context's path. A savable whose save fails stays dirty.</summary>
    public virtual void DoSaveObject<T>(T obj, SerializeContext ctx)
    {
        if (TryDeleteOnNull(obj, ctx))
            return;

        try
        {
            BeforeSerialize(obj);
            DoSaveObjectImpl(obj, ctx);
            AfterSerialize(obj, ctx);
        }
        catch (Exception error)
        {
            OnSaveObjectFailed(ctx, error);
        }
    }

    public virtual void DoSaveObject<T>(T obj, Type type, SerializeContext ctx)
    {
        if (TryDeleteOnNull(obj, ctx))
            return;

        try
        {
            BeforeSerialize(obj, type);
            DoSaveObjectImpl(obj, type, ctx);
            AfterSerialize(obj, type, ctx);
        }
        catch (Exception error)
        {
            OnSaveObjectFailed(ctx, error);
        }
    }

    /// <summary>
    /// Deletes what is stored at the context's path when <paramref name="obj"/> is null, and says whether it was.
    /// </summary>
    public bool TryDeleteOnNull<T>(T obj, SerializeContext ctx)
    {
        if (obj is not null)
            return false;

        DeleteHere(ctx);
        return true;
    }

    /// <summary>Writes the whole list as one value at the context's path.</summary>
    public abstract void SaveList<T>(List<T> list, SerializeContext ctx);

    /// <summary>Writes the whole array as one value at the context's path.</summary>
    public abstract void SaveArray<T>(T[] arr, SerializeContext ctx);

    /// <summary>Writes the whole dictionary as one value at the context's path.</summary>
    public abstract void SaveDict<TKey, TValue>(Dictionary<TKey, TValue> dict, SerializeContext ctx)
        where TKey : notnull;

    /// <summary>
    /// Replaces the value at the context's path with the own data of <paramref name="obj"/>, which is not null. The order
    /// of an <see cref="ISaveWithOrder"/> is stored with it.
    /// </summary>
    protected abstract void DoSaveObjectImpl<T>(T obj, SerializeContext ctx);

    /// <summary>The same, encoding the value as <paramref name="type"/>.</summary>
    protected abstract void DoSaveObjectImpl<T>(T obj, Type type, SerializeContext ctx);

    /// <summary>An override that returns lets the save go on with the next record.</summary>
    protected virtual void OnSaveObjectFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex);

    protected virtual void BeforeSerialize<T>(T obj) => (obj as ISavable)?.BeforeSerialize(this);

    protected virtual void BeforeSerialize<T>(T obj, Type t) => (obj as ISavable)?.BeforeSerialize(this);

    protected virtual void AfterSerialize<T>(T obj, SerializeContext ctx) => FinishSave(obj as ISavable, ctx);

    protected virtual void AfterSerialize<T>(T obj, Type t, SerializeContext ctx) => FinishSave(obj as ISavable, ctx);

    private static Operation<T> Saving<T>(T data)
        where T : ISavable? =>
        new(data, data, static (serializer, ctx, data) => serializer.DoSaveObject(data, ctx))
        {
            Refusal = Require(data),
            MergeKey = HashOf(data),
        };

    private static Operation<(T Data, Type? Type)> Saving<T>(ISavable parent, T data, Type? type, PathBuilder.Type joint) =>
        new(parent, (data, type), static (serializer, ctx, member) => serializer.SaveMember(member.Data, member.Type, ctx))
        {
            Refusal = Require(parent),
            MemberJoint = joint,
            MergeKey = HashOf(data),
        };

    private static void CheckMember(ISavable parent, SerializeContext ctx, ReadOnlySpan<char> propName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ThrowIfEmpty(propName);
        ThrowIfPathIsEmpty(ctx.Path);
    }

    private void SaveMember<T>(T data, Type? type, SerializeContext ctx)
    {
        if (type is null)
            DoSaveObject(data, ctx);
        else
            DoSaveObject(data, type, ctx);
    }

    private void FinishSave(ISavable? savable, SerializeContext ctx)
    {
        savable?.AfterSerialize(this, ctx);
        savable?.SetDirty(false, recursively: false);
    }
}
