namespace Tidewrack.DefaultImpl;

/// <summary>What root stores have in common whatever their record: the id, the serializer and the backup service.</summary>
public abstract class Tidewrack(string id, Serializer serializer) : ITidewrack
{
    public string Id { get; } = string.IsNullOrEmpty(id) ? throw new ArgumentNullException(nameof(id)) : id;

    public Serializer Serializer { get; } = serializer ?? throw new ArgumentNullException(nameof(serializer));

    /// <summary>Without one, a backup does nothing.</summary>
    public IBackupService? BackupService { get; set; }

    public T CreateData<T>()
        where T : new() => Serializer.CreateData<T>();

    public abstract void Load();

    public abstract Task LoadAsync(CancellationToken token = default);

    public abstract void Save();

    public abstract Task SaveAsync(CancellationToken token = default);

    public virtual void Backup() => BackupService?.Backup();

    public virtual async Task BackupAsync(CancellationToken token = default)
    {
        if (BackupService is not null)
            await BackupService.BackupAsync(Serializer.AsyncIO, token);
    }

    public virtual void Dispose() => Serializer.Dispose();
}

/// <summary>Loads or creates the root record of a save tree. From then on the record saves its own changes.</summary>
public class Tidewrack<TData>(string id, Serializer serializer) : Tidewrack(id, serializer), ITidewrack<TData>
    where TData : SerializeRoot, new()
{
    private Action? _onDataLoaded;
    private Func<Task?>? _onDataLoadedAsync;
    private Action? _onDataSaved;
    private Func<Task?>? _onDataSavedAsync;

    public TData? Data { get; private set; }

    /// <summary>Replaces what <see cref="Load"/> and <see cref="LoadAsync"/> call once the record is in place.</summary>
    public void SetDataLoadedCallbacks(Action? onDataLoaded, Func<Task?>? onDataLoadedAsync) =>
        (_onDataLoaded, _onDataLoadedAsync) = (onDataLoaded, onDataLoadedAsync);

    /// <summary>Replaces what <see cref="Save"/> and <see cref="SaveAsync"/> call when they have succeeded.</summary>
    public void SetDataSavedCallbacks(Action? onDataSaved, Func<Task?>? onDataSavedAsync) =>
        (_onDataSaved, _onDataSavedAsync) = (onDataSaved, onDataSavedAsync);

    public override void Load()
    {
        var stored = Serializer.FreshReadSync<TData>(Id);
        Adopt(stored ?? CreateRoot());
        _onDataLoaded?.Invoke();
        if (stored is null)
            Save();
    }

    public override async Task LoadAsync(CancellationToken token = default)
    {
        var stored = await Serializer.FreshReadAsync<TData>(Id.AsMemory(), token);
        Adopt(stored ?? CreateRoot());
        await (_onDataLoadedAsync?.Invoke() ?? Task.CompletedTask);
        if (stored is null)
            await SaveAsync(token);
    }

    public override void Save()
    {
        if (Data is not null)
            Serializer.FreshSaveSync(Data);

        _onDataSaved?.Invoke();
    }

    public override async Task SaveAsync(CancellationToken token = default)
    {
        if (Data is not null)
            await Serializer.FreshSaveAsync(Data, token);

        await (_onDataSavedAsync?.Invoke() ?? Task.CompletedTask);
    }

    private TData CreateRoot()
    {
        var root = CreateData<TData>();
        root.SvId = Id;
        return root;
    }

    private void Adopt(TData root)
    {
        root.SetSerializer(Serializer);
        Data = root;
    }
}
