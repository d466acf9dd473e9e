using Lumwick.Orvu.SubAppSys;

namespace Home;

/// <summary>The home screen: it decides which tiles the <see cref="Shelf"/> shows, and what a tap on one does.</summary>
[SceneEntrance("home")]
public sealed class HomeScene : SScene
{
    /// <summary>How long the screen waits before it asks quietly again, after the service has given up.</summary>
    private const float QuietRetrySeconds = 30;

    /// <summary>How long, at the most, the screen waits for its tiles' covers before it first shows.</summary>
    private const float CoverWaitSeconds = 1.5f;

    private readonly Covers _covers = new();
    private string _shownTitles = "";
    private readonly Lumwick.Zorv.SimpleDestroyable _watcher = new();
    private readonly CancellationTokenSource _leaving = new();
    private Shelf _shelf = null!;

    /// <summary>Ends the quiet wait before the next request, of which there is one at most.</summary>
    private CancellationTokenSource? _quietWait;

    /// <summary>The tile that was tapped last. Of several downloads, only its own ends in a launch.</summary>
    private Tile? _chosen;

    protected override void OnAssemble()
    {
        // The back key returns to the last tagged scene, so from any sub-app it leads here.
        Scene.TagCurrentScene(Scene.Tag.Module);

        _shelf = TPKMObjectRegistry.GetByID("shelf")!.GetComponent<Shelf>()!;
        _shelf.TileTapped += OnTapped;
        _shelf.TilesMade += OnTilesMade;
        _shelf.RetryTapped += OnRetryTapped;
        ShowOffers();

        // Nothing else refreshes a cached list.
        SubAppDataService.OnServiceStopped.AddListener(OnListFetched);
        SubAppDataService.OnAttemptMissed.AddListener(OnAttemptMissed);
        if (!SubAppDataService.Current.HasServerData)
            SubAppDataService.StartService();
    }

    /// <summary>
    /// The screen shows once its tiles stand with their covers, so that its first picture shows their own pictures; a cover
    /// that is slow to come is not waited for long, and its tile shows none until it comes.
    /// </summary>
    protected override async Task OnLoadAsync()
    {
        var since = Time.UnscaledNow;
        while (!_shelf.HasMadeItsTiles && Time.UnscaledNow - since < CoverWaitSeconds && !_leaving.IsCancellationRequested)
            await Lumwick.Zorv.TaskUtil.EndOfFrame();

        var left = CoverWaitSeconds - (Time.UnscaledNow - since);
        if (left > 0 && !_leaving.IsCancellationRequested)
            await Task.WhenAny(_covers.AllCome(), Lumwick.Zorv.TaskUtil.Delay(left, _leaving.Token));
    }

    /// <summary>Downloads go on, unwatched.</summary>
    protected override void OnPrepareDispose()
    {
        SubAppDataService.OnServiceStopped.RemoveListener(OnListFetched);
        SubAppDataService.OnAttemptMissed.RemoveListener(OnAttemptMissed);
        _leaving.Cancel();
        _leaving.Dispose();
        _quietWait?.Dispose();
        _watcher.Dispose();
        _covers.Dispose();
    }

    private static TileState RestingStateOf(string id) => Offers.IsPlayable(id) ? TileState.Playable : TileState.NotInstalled;

    private static void Launch(Tile tile)
    {
        if (!Scene.HasSession)
            SubAppSystem.Launch(tile.SubAppId);
    }

    private void OnListFetched(bool obtained)
    {
        _shelf.IsLate = !obtained;
        ShowOffers();
        EndQuietWait();
        if (!obtained)
            AskAgainLater().Forget();
    }

    private void OnAttemptMissed() => _shelf.IsLate = true;

    private void OnRetryTapped()
    {
        _shelf.IsLate = false;
        EndQuietWait();
        SubAppDataService.RetryNow();
    }

    private void EndQuietWait()
    {
        _quietWait?.Cancel();
        _quietWait?.Dispose();
        _quietWait = null;
    }

    private async Task AskAgainLater()
    {
        _quietWait = CancellationTokenSource.CreateLinkedTokenSource(_leaving.Token);
        try
        {
            await Lumwick.Zorv.TaskUtil.Delay(QuietRetrySeconds, _quietWait.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        EndQuietWait();
        if (!SubAppDataService.Current.HasServerData)
            SubAppDataService.StartService();
    }

    /// <summary>The tiles that the shelf has made already are brought up to date; it hands on the others as it makes them.</summary>
    private void ShowOffers()
    {
        _shelf.Show(Offers.Ids());
        OnTilesMade(_shelf.Tiles);
    }

    private void OnTilesMade(IReadOnlyList<Tile> tiles)
    {
        foreach (var tile in tiles)
            Prepare(tile);

        TellTitles();
    }

    private void Prepare(Tile tile)
    {
        // One that the list has dropped, but that stays on the device, shows what the list last said of it.
        var offer = SubAppDataService.Current.GetData(tile.SubAppId);
        if (offer is not null)
            KeptOffers.Keep(tile.SubAppId, offer.Name, offer.CoverImageUrl);

        tile.SetTitle(offer?.Name is { Length: > 0 } name ? name : KeptOffers.NameOf(tile.SubAppId));
        if ((offer is null ? KeptOffers.CoverOf(tile.SubAppId) : offer.CoverImageUrl) is { Length: > 0 } url)
            _covers.ShowAsync(url, tile).Forget();

        if (SubAppSuperDownloadMan.Current.GetEntry(tile.SubAppId) is { } download)
            Watch(download, tile);
        else if (tile.State != TileState.Failed)
            tile.State = RestingStateOf(tile.SubAppId);
    }

    /// <summary>The release log keeps the titles that the tiles show, as what a child was shown.</summary>
    private void TellTitles()
    {
        var titles = string.Join(" | ", _shelf.Tiles.Select(tile => tile.Title));
        if (titles.Length == 0 || titles == _shownTitles)
            return;

        _shownTitles = titles;
        EngineLog.KeptInRelease($"The home screen shows: {titles}");
    }

    private void OnTapped(Tile tile)
    {
        _chosen = tile;
        if (tile.State != TileState.Downloading && Offers.IsPlayable(tile.SubAppId))
        {
            Launch(tile);
            return;
        }

        // The queue answers a second tap with the download that it already has.
        var request = DownloadOptions.ForSubApp(tile.SubAppId, downloadMode: SubAppDownloadMode.Manual);
        Watch(SubAppSuperDownloadMan.Current.AddDownload(request), tile);
    }

    private void Watch(IDownloadEntry download, Tile tile)
    {
        (tile.State, tile.Progress) = (TileState.Downloading, download.Progress);
        download.SetRefObject(_watcher)
            .SetCallbackProgress(_ => tile.IfAlive()?.Progress = download.Progress)
            .SetCallbackDone(_ => OnDownloadEnded(download, tile));
    }

    private void OnDownloadEnded(IDownloadEntry download, Tile tile)
    {
        // A new list may have taken the tile away.
        if (!tile.IsAlive())
            return;

        tile.State = download.Exception is null ? RestingStateOf(tile.SubAppId) : TileState.Failed;
        if (tile.State == TileState.Playable && tile == _chosen)
            Launch(tile);
    }
}
