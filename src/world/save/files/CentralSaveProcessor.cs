using Tidewrack;
using Tidewrack.Engine;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Runs the job queue of all save files, flushes them when the app pauses, and has them backed up: after the first load of
/// each set-up, and within a few seconds of an explicit save. A file that a failed write left behind is saved whole again at
/// each backup tick and when the app pauses.
/// </summary>
public sealed class CentralSaveProcessor : SingletonProcessor<CentralSaveProcessor>
{
    private const float BackupInterval = 5;

    private readonly List<ISimWorldTidewrack> _tidewracks = [];
    // In the order of opening, which is the order in which they are saved again and flushed.
    private readonly List<SimWorldSvSerializer> _serializers = [];
    private readonly HashSet<string> _entirelyBackedUp = [];
    private readonly TimeZoneMember _time = new();
    private readonly SceneNode _root = SimWorldMan.Root;

    /// <summary>Locked, because the save that repairs a file may run on the queue's worker.</summary>
    private readonly HashSet<string> _pendingBackups = [];

    public CentralSaveProcessor()
    {
        AsyncIO = new EngineAsyncIOImpl(_root);
        _time.SwitchTimeZone(TimeZoneNames.RealWorld);
        _time.AddInterval(BackupInterval, BackupTimer, useUnscaledTime: true);
        _root.HandleApplicationPauseEvent(OnPause);
    }

    public AsyncIO AsyncIO { get; }

    public void AddSerializer(SimWorldSvSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        _serializers.Add(serializer);
    }

    public void RemoveSerializer(SimWorldSvSerializer? serializer) => _serializers.Remove(serializer!);

    public void AddTidewrack<T>(SimWorldTidewrack<T> sv)
        where T : SerializeRoot, new()
    {
        ArgumentNullException.ThrowIfNull(sv);
        _tidewracks.Add(sv);
        sv.OnDataLoaded.AddListener(OnTidewrackDataLoaded);
        sv.OnDataSaved.AddListener(OnTidewrackDataSaved);
    }

    public void RemoveTidewrack<T>(SimWorldTidewrack<T>? sv)
        where T : SerializeRoot, new() => _tidewracks.Remove(sv!);

    protected override void OnDispose()
    {
        _root.UnHandleApplicationPauseEvent(OnPause);
        AsyncIO.Dispose();
        _time.Dispose();
        base.OnDispose();
    }

    private void OnTidewrackDataLoaded(ISimWorldTidewrack.EventArgs args)
    {
        if (_entirelyBackedUp.Add(args.Tidewrack.Id))
            args.Tidewrack.SWBackupService.BackupEntirelyAsync(AsyncIO, CancellationToken.None).Forget();
    }

    private void OnTidewrackDataSaved(ISimWorldTidewrack.EventArgs args)
    {
        lock (_pendingBackups)
            _pendingBackups.Add(args.Tidewrack.Id);
    }

    private void BackupTimer()
    {
        CatchUp();
        lock (_pendingBackups)
        {
            foreach (var tidewrack in _tidewracks)
            {
                // The save of a file that is behind is not in it yet: it is backed up at the tick that has it whole again.
                if (_pendingBackups.Contains(tidewrack.Id) && !tidewrack.SWSerializer.IsBehind)
                    tidewrack.SWBackupService.BackupAsync(AsyncIO, CancellationToken.None).Forget();
            }

            if (_pendingBackups.Count > 0)
                _pendingBackups.RemoveWhere(id => !_tidewracks.Exists(kept => kept.Id == id && kept.SWSerializer.IsBehind));
        }
    }

    private void OnPause(bool paused)
    {
        if (!paused)
            return;

        SimWorldMan.Logger.Info("Flush Saves");
        AsyncIO.ForceComplete();
        CatchUp();
        foreach (var serializer in _serializers)
            serializer.Flush();
    }

    private void CatchUp()
    {
        foreach (var serializer in _serializers)
            serializer.CatchUp();
    }
}
