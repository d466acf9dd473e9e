using Lumwick.Orvu.Assets;

namespace Home;

/// <summary>Brings cover pictures to the tiles through the disk cache, and owns their textures.</summary>
internal sealed class Covers : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = [];
    private readonly List<Task> _coming = [];
    private readonly CancellationTokenSource _leaving = new();

    /// <summary>Ends once every cover asked for so far has come or cannot be had.</summary>
    public Task AllCome() => Task.WhenAll([.. _coming]);

    /// <summary>
    /// A tile shows no picture while its cover comes, and one whose cover cannot be had keeps the picture that it showed. A
    /// cover that has come before shows at once.
    /// </summary>
    public Task ShowAsync(string url, Tile tile)
    {
        if (_textures.TryGetValue(url, out var known))
        {
            tile.SetCover(known);
            return Task.CompletedTask;
        }

        tile.AwaitCover();
        var coming = BringAsync(url, tile);
        _coming.RemoveAll(static task => task.IsCompleted);
        _coming.Add(coming);
        return coming;
    }

    private async Task BringAsync(string url, Tile tile)
    {
        try
        {
            var caching = UrlCaching.GetFile(url, _leaving.Token);
            await caching;
            if (caching.FilePath is not { } path || _leaving.IsCancellationRequested || !tile.IsAlive())
                return;

            if (!_textures.TryGetValue(url, out var cover))
                _textures[url] = cover = Texture2D.Decode(FiDi.ReadAllBytes(path), url);

            tile.SetCover(cover);
        }
        finally
        {
            tile.IfAlive()?.GiveUpCover();
        }
    }

    public void Dispose()
    {
        _leaving.Cancel();
        foreach (var texture in _textures.Values)
            texture.Destroy();

        _textures.Clear();
    }
}
