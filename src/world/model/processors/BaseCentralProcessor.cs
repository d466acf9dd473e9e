namespace Lumwick.Orvu.SimWorld;

/// <summary>A processor that hands its work to units, usually one for each configuration type.</summary>
public abstract class BaseCentralProcessor<T, TKey, TSubUnit> : SingletonProcessor<T>
    where T : BaseCentralProcessor<T, TKey, TSubUnit>
    where TKey : notnull
{
    protected readonly Dictionary<TKey, TSubUnit> _unitDict = [];
}

/// <summary>A processor whose units a sub-app can add and remove.</summary>
public interface ICentralProcessorModdable<in TKey, in TSubUnit>
{
    void AddUnit(TKey key, TSubUnit unit);

    void RemoveUnit(TKey key);
}

/// <inheritdoc cref="ICentralProcessorModdable{TKey, TSubUnit}"/>
public abstract class BaseCentralProcessorModdable<T, TKey, TSubUnit>
    : BaseCentralProcessor<T, TKey, TSubUnit>, ICentralProcessorModdable<TKey, TSubUnit>
    where T : BaseCentralProcessorModdable<T, TKey, TSubUnit>
    where TKey : notnull
{
    public virtual void AddUnit(TKey key, TSubUnit unit)
    {
        if (!_unitDict.TryAdd(key, unit))
            throw new InvalidOperationException($"Unit already exists with the same key: {key}.");
    }

    public virtual void RemoveUnit(TKey key) => _unitDict.Remove(key);
}
