using Lumwick.Platform.UI;
using ScriptRuntime.Kelpmoor;

namespace App.Main;

/// <summary>Fades in, shows a turning windmill when loading takes long, and fades out and goes once it is completed.</summary>
/// <remarks>It runs on unscaled time, so a sub-app that is left while it has paused the game cannot hold the switch.</remarks>
public sealed class DefaultLoadingView
{
    public const int FadingIn = 0;
    public const int Waiting = 1;
    public const int ShowingWindmill = 2;

    private readonly SceneNode _root;
    private readonly SceneNode? _mill;
    private readonly CanvasGroup _group;
    private readonly Animator? _animator;
    private readonly float _spinSpeed;
    private readonly float _fadeInTime;
    private readonly float _fadeOutTime;
    private readonly float _waitTime;
    private bool _completed;
    private CancellationTokenSource? _playing;
    private readonly TaskCompletionSource _fadedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="go">A copy of the loading template. A number that it lacks counts as zero.</param>
    public DefaultLoadingView(SceneNode go)
    {
        _root = go ?? throw new NullReferenceException(nameof(go));
        var canvas = go.Transform.Find("Canvas")?.Node ?? throw new InvalidDataException($"{go.Name} has no child \"Canvas\".");
        var data = canvas.GetComponent<SSimpleData>();
        _spinSpeed = Number(nameof(_spinSpeed));
        _fadeInTime = Number(nameof(_fadeInTime));
        _fadeOutTime = Number(nameof(_fadeOutTime));
        _waitTime = Number(nameof(_waitTime));
        _mill = data?.GetValue(nameof(_mill)) as SceneNode;
        _animator = canvas.GetComponent<Animator>();
        _group = canvas.GetOrAddComponent<CanvasGroup>();
        _group.Alpha = 0;
        go.HandleUpdateEvent(Spin);

        float Number(string key) => data?.GetValue(key) as float? ?? 0;
    }

    public int stage { get; private set; }

    /// <summary>Completes when the view first leaves <see cref="FadingIn"/>.</summary>
    public Task FadedIn => _fadedIn.Task;

    /// <summary>Plays from the beginning.</summary>
    public void Start()
    {
        _playing.Terminate();
        _playing = GlobalToken.CreateSource();
        PlayAsync(_playing.Token).Forget();
    }

    public void SetCompleted() => _completed = true;

    /// <summary>Goes at once, without fading out: the frame being made shows what lies beneath.</summary>
    public void Leave()
    {
        _completed = true;
        _fadedIn.TrySetResult();
        _playing.Terminate();
        _playing = null;
        _group.Alpha = 0;
        _group.BlocksRaycasts = false;
        _root.Destroy();
    }

    private void Spin()
    {
        if (_mill is { Transform: { localScale.x: > 0 } sails })
            sails.Rotate(Vector3.Forward, _spinSpeed * Time.UnscaledDelta);
    }

    private async Task PlayAsync(CancellationToken token)
    {
        try
        {
            await FadeAsync(from: 0, to: 1, _fadeInTime, token);
            await WaitForCompletionAsync(token);

            // The scene beneath is in place: while the view fades away, touches reach it.
            _group.BlocksRaycasts = false;
            await FadeAsync(from: 1, to: 0, _fadeOutTime, token);
            await TaskUtil.Update(token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        _playing.Terminate();
        _playing = null;
        _root.Destroy();
    }

    private async Task WaitForCompletionAsync(CancellationToken token)
    {
        stage = Waiting;
        _fadedIn.TrySetResult();
        var start = Time.Clock.GetTimestamp();
        while (!_completed)
        {
            if (stage == Waiting && Time.Clock.GetElapsedTime(start).TotalSeconds >= _waitTime)
            {
                stage = ShowingWindmill;
                _animator?.Play("windmill_show");
            }

            await TaskUtil.Update(token);
        }
    }

    private async Task FadeAsync(float from, float to, float seconds, CancellationToken token)
    {
        for (var elapsed = 0f; elapsed < seconds; await TaskUtil.Update(token))
        {
            elapsed += Time.UnscaledDelta;
            _group.Alpha = Scalar.SmoothStep(from, to, elapsed / seconds);
        }

        _group.Alpha = to;
    }
}
