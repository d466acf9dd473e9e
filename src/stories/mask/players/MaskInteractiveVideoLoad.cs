using System.Collections;

namespace StoryPlus;

// Story code binds these members by the names that they have always had.

/// <summary>
/// Prepares an extra video of a clip's interactive and stands it on its first frame, to be lent to the interactive.
/// </summary>
public sealed class MaskInteractiveVideoLoad : SceneBehaviour
{
    private const float SettleTime = 0.1f;

    public string VideoName = "";
    public bool PrepareComplete;

    /// <summary>Runs once, with this component, when the video is ready.</summary>
    public Action<MaskInteractiveVideoLoad>? PrepareCompleteAc;
    public Action? VideostartedAc;
    public Action? loopPointReachedAc;

    private VideoPlayer? _player;

    public VideoPlayer? Player => _player.IfAlive();

    public void SetData(string videoName) => VideoName = videoName;

    /// <summary>Plays the video from its first frame.</summary>
    public void play()
    {
        if (Player is not { } player)
            return;

        player.Frame = 0;
        player.Play();
    }

    protected override void OnStart()
    {
        if (GetComponent<VideoPlayer>() is not { } player)
            return;

        _player = player;
        player.Prepared += Prepared;
        player.Failed += Failed;
        player.Prepare();
    }

    private void Prepared(VideoPlayer player)
    {
        player.Prepared -= Prepared;
        StartRoutine(Settle(player));
        player.Play();
    }

    private IEnumerator Settle(VideoPlayer player)
    {
        while (player.Frame < 1)
            yield return null;

        player.Pause();
        player.Frame = 0;
        player.Started += _ => Once(ref VideostartedAc);
        player.ReachedEnd += _ => Once(ref loopPointReachedAc);
        yield return Wait.Seconds(SettleTime);
        Ready();
    }

    /// <summary>A video that cannot be prepared counts as prepared, so that what waits for it goes on.</summary>
    private void Failed(VideoPlayer player, string message)
    {
        Log.Error($"The extra story video \"{player.Url}\" cannot be prepared: {message}");
        Ready();
    }

    private void Ready()
    {
        if (PrepareComplete)
            return;

        PrepareComplete = true;
        var ready = PrepareCompleteAc;
        PrepareCompleteAc = null;
        ready?.Invoke(this);
    }

    private static void Once(ref Action? action)
    {
        var run = action;
        action = null;
        run?.Invoke();
    }
}
