using Lumwick.Platform.UI;

namespace JQV.Impl.Switching;

/// <summary>Hides a switch behind a white screen that fades in and out.</summary>
public sealed class SimpleSceneSwitchAnimation : Scene.ISwitchSceneAnimation
{
    private const int SortingOrder = 900;
    private const float FadeInSeconds = 0.25f;
    private const float FadeOutSeconds = 0.15f;

    private Image? _image;

    public Task CurrentToLoadingPhase()
    {
        // A switch that failed has left its overlay, which would cover the screen for good.
        Remove(_image);

        var overlay = Canvas.CreateOverlay(nameof(SimpleSceneSwitchAnimation), SortingOrder);
        overlay.Node.KeepAcrossScenes();
        _image = RectTransform.Create(nameof(Image), overlay.Transform).Stretch().Node.AddComponent<Image>();
        _image.Color = Color.White.WithAlpha(0);
        return Fade(_image, 1, FadeInSeconds);
    }

    public Task LoadingPhaseComplete() => Task.CompletedTask;

    public Task LoadingToTargetPhase() => Task.CompletedTask;

    public async Task TargetPhaseComplete()
    {
        if (_image is not { } image)
            return;

        _image = null;
        await Fade(image, 0, FadeOutSeconds);
        Remove(image);
    }

    private static void Remove(Image? image) => image.IfAlive()?.Node.Parent?.Destroy();

    private static async Task Fade(Image image, float targetAlpha, float seconds)
    {
        var startAlpha = image.Color.a;
        for (var elapsed = 0f; elapsed < seconds;)
        {
            await TaskUtil.Update();
            if (!image.IsAlive())
                return;

            // A paused game must still be able to leave its scene.
            elapsed += Time.Scale > 0 ? Time.Delta : Time.UnscaledDelta;
            image.Color = image.Color.WithAlpha(Scalar.Lerp(startAlpha, targetAlpha, elapsed / seconds));
        }
    }
}
