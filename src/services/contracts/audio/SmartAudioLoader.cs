namespace JQV;

/// <summary>A loader that also releases clips when their sounds complete.</summary>
public sealed class SmartAudioLoader(Res.IResourceManager? manager, int autoLimit, int smartLimit) : DefaultAudioLoader(manager)
{
    private readonly Queue<string> _autoKeys = [];
    private readonly Dictionary<string, int> _completions = [];

    public SmartAudioLoader(int autoLimit, int smartLimit)
        : this(null, autoLimit, smartLimit)
    {
    }

    /// <summary>How many completed Auto clips are kept; the oldest goes first.</summary>
    public int AutoLimit { get; set; } = autoLimit;

    /// <summary>A Smart clip is released after each of its first so many completions, and kept from then on.</summary>
    public int SmartLimit { get; set; } = smartLimit;

    public override void HandleReleasePolicy(string key, Aud.ReleasePolicy releasePolicy)
    {
        switch (releasePolicy)
        {
            case Aud.ReleasePolicy.Auto:
                _autoKeys.Enqueue(key);
                if (_autoKeys.Count > AutoLimit)
                    Unload(_autoKeys.Dequeue());
                break;

            case Aud.ReleasePolicy.Smart:
                _completions[key] = _completions.GetValueOrDefault(key) + 1;
                if (_completions[key] <= SmartLimit)
                    Unload(key);
                break;
        }
    }
}
