/*
 * Runs the open function from the frame loop or for the first caller that cannot wait, and keeps
 * its bundle or its exception. Both ways go through WaitForCompletion, where IsDone turns a later
 * call into a no-op.
 */
namespace Lumwick.Platform;

/// <summary>Opens a bundle in the next frame, or as soon as someone needs it.</summary>
public sealed class BundleRequest : IBundleRequest
{
    private readonly Func<AssetBundle> _open;
    private readonly TaskCompletionSource<AssetBundle?> _completion = new();
    private AssetBundle? _bundle;

    internal BundleRequest(Func<AssetBundle> open)
    {
        _open = open;
        Engine.Post(WaitForCompletion);
    }

    public event Action<IBundleRequest>? OnComplete;

    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>Gives null when the request fails.</summary>
    public Task<AssetBundle?> Task => _completion.Task;

    public void WaitForCompletion()
    {
        if (IsDone)
            return;

        try
        {
            _bundle = _open();
        }
        catch (Exception failure)
        {
            Exception = failure;
        }

        // Set before the listeners run, so one that calls GetAssetBundle gets the result instead
        // of opening the bundle again.
        IsDone = true;
        OnComplete.Raise(this);
        _completion.SetResult(_bundle);
    }

    public AssetBundle? GetAssetBundle()
    {
        WaitForCompletion();
        return _bundle;
    }
}
