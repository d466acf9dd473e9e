namespace App.Main;

/// <summary>The wait for the memory of assets that nothing uses any more.</summary>
internal static class UnusedAssets
{
    /// <summary>
    /// There is nothing to search for: an asset goes when its last user does. But destroying a user is put off to the end of
    /// the frame, so this waits for the next.
    /// </summary>
    public static async Task UnloadAsync() => await Task.Yield();
}
