namespace SaveFS;

/// <summary>Counts the loaded directories of a container, and releases some of them when there are too many.</summary>
internal sealed class DirectoryCache(Customizer customizer)
{
    private const int TrimDivisor = 10;

    private readonly List<SaveDirectory> _chain = [];
    private int _holds;

    public int LoadedDirectories { get; private set; }

    /// <summary>
    /// Keeps every directory loaded until the result is disposed, for work in two branches of the tree at once.
    /// </summary>
    public Hold KeepLoaded()
    {
        _holds++;
        return new Hold(this);
    }

    public void OnLoaded(SaveDirectory directory)
    {
        if (++LoadedDirectories > customizer.MaxCachedDirectoires && _holds == 0)
            TrimLoadedDirectories(directory);
    }

    public void OnReleased() => LoadedDirectories--;

    /// <summary>Releases a tenth of the limit from beside the path to the new directory, starting at a crowded level.</summary>
    private void TrimLoadedDirectories(SaveDirectory loaded)
    {
        for (var directory = loaded; directory is not null; directory = directory.Parent)
            _chain.Add(directory);

        _chain.Reverse();
        var keep = LoadedDirectories - Math.Max(customizer.MaxCachedDirectoires / TrimDivisor, 1);
        for (var level = FindCrowdedLevel(); level < _chain.Count - 1 && LoadedDirectories > keep; level++)
        {
            foreach (var child in _chain[level].LoadedChildren)
            {
                if (LoadedDirectories > keep && child != _chain[level + 1] && !child.IsDirty)
                    child.Dispose();
            }
        }

        _chain.Clear();
    }

    private int FindCrowdedLevel()
    {
        var crowded = _chain.Count / 2;
        for (var level = crowded - 1; level >= 0; level--)
        {
            if (_chain[level].LoadedChildren.Count > _chain[crowded].LoadedChildren.Count)
                crowded = level;
        }

        return crowded;
    }

    public readonly struct Hold(DirectoryCache cache) : IDisposable
    {
        public void Dispose() => cache._holds--;
    }
}
