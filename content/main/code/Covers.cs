using Lumwick.Orvu.Assets;

namespace Home;

/// <summary>Brings cover pictures to the tiles through the disk cache, and owns their textures.</summary>
internal sealed class Covers : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = [];
    private readonly CancellationTokenSource _leaving = new();

    /// <summary>A tile whose cover cannot be had keeps the picture that it shows.</summary>
    public async Task ShowAsync(string url, Tile tile)
    {
        var caching = UrlCaching.GetFile(url, _leaving.Token);
        await caching;
        if (caching.FilePath is not { } path || _leaving.IsCancellationRequested || !tile.IsAlive())
            return;

        if (!_textures.TryGetValue(url, out var cover))
            _textures[url] = cover = Texture2D.Decode(FiDi.ReadAllBytes(path), url);

        tile.SetCover(cover);
    }

    public void Dispose()
    {
        _leaving.Cancel();
        foreach (var texture in _textures.Values)
            texture.Destroy();

        _textures.Clear();
    }
}
