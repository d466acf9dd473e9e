using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// Keeps the story's controls through the last moments of each clip. The story's layer takes them away as a clip nears its end,
/// so that they flashed off and on again wherever the next clip took over, and went a moment early where a gate, a room or the
/// ending takes over; whatever comes next sets them as it needs. After every frame step, this puts back what showed before
/// those moments began.
/// </summary>
public sealed class ControlsToTheEnd : SceneBehaviour
{
    // A little longer before its end than the story's layer takes the controls away, 0.2 s, so that a frame on the edge
    // between the two, whose time the layer's single-precision lead puts past it, never has their absence taken for what shows.
    private const double LastMoments = 0.25;

    private const int Controls = 5;

    private readonly bool[] _shown = new bool[Controls];

    protected override void OnLateFrame()
    {
        if (!MaskUIStoryManager.HasIns || !MaskVideoManager.HasIns || !MaskStoryManager.HasIns)
            return;

        var ui = MaskUIStoryManager.Ins;
        ReadOnlySpan<SceneNode?> controls = [ui.BackButton, ui.PauseButton, ui.Slide, ui.InteractImageParent, ui.LessonsProgress];
        var ending = InItsLastMoments();
        for (var index = 0; index < Controls; index++)
        {
            if (!ending)
                _shown[index] = controls[index] is { ActiveSelf: true };
            else if (controls[index] is { } control && control.ActiveSelf != _shown[index])
                control.SetActive(_shown[index]);
        }
    }

    /// <summary>Whether a clip plays its last moments, with no room, star or garden over it that holds the controls.</summary>
    private static bool InItsLastMoments() =>
        !MaskStoryManager.Ins.Ininteraction
        && MaskVideoManager.Ins.currentVideoData?.VideoPlayer.IfAlive() is { IsPrepared: true, IsPlaying: true } player
        && player.Length - LastMoments < player.Time;
}
