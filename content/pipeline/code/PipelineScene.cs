using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Pipeline;

/// <summary>
/// The one scene of the sample: a stage whose lights the child moves. The ball is pushed about the floor with the spotlight
/// after it, a drag on the sky or the floor moves the sun and its shadows, and a tap on the lamp switches it. Its code also
/// gives the stage the soft light from all around that its faces turned from the lights show, and leads home.
/// </summary>
[SceneEntrance("pipeline")]
public sealed class PipelineScene : SScene
{
    /// <summary>A dim evening blue, so that what no light reaches is shaded and not black.</summary>
    private static readonly Color Surroundings = new(0.03f, 0.035f, 0.05f);

    // Where on the floor the ball may go: the part of the stage that the camera sees whole.
    private const float StageHalfWidth = 3;
    private const float StageFront = -1.6f;
    private const float StageBack = 1.4f;

    private SphericalHarmonicsL2 _before;
    private Text _caption = null!;

    private static bool InChinese => Sys.Info.Language == "zh";

    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("home")!.GetComponent<Button>()!.Clicked
            .AddListener(() => TPKMTunnel.Caster?.Send(MessageNames.Quit));
        _caption = TPKMObjectRegistry.GetByID("caption")!.GetComponent<Text>()!;
        Tell(Say("Push the ball, drag the sky, tap the lamp", "推一推球，拖一拖天空，点一点灯"));
        _before = RenderSettings.AmbientProbe;
        RenderSettings.AmbientProbe = SphericalHarmonicsL2.Uniform(Surroundings);

        var ball = TPKMObjectRegistry.GetByID("ball")!;
        ball.OnDrag3D(Camera.Main, _ => Tell(Say("The spotlight follows the ball", "聚光灯跟着球走")), drag => KeepOnStage(drag.Transform))
            .SetAxisLimit(LimitShaft.Plane, Vector3.Up);
        foreach (var sun in Scenes.FindComponents<SunDrag>())
            sun.Moved += () => Tell(Say("The sun moved the shadows", "太阳动了，影子也动了"));
        foreach (var lamp in Scenes.FindComponents<LampSwitch>())
            lamp.Switched += on => Tell(on ? Say("The lamp is on", "灯亮了") : Say("The lamp is off", "灯灭了"));
    }

    protected override void OnPrepareDispose() => RenderSettings.AmbientProbe = _before;

    private static string Say(string english, string chinese) => InChinese ? chinese : english;

    private static void KeepOnStage(Transform ball)
    {
        var at = ball.position;
        ball.position = new Vector3(Math.Clamp(at.x, -StageHalfWidth, StageHalfWidth), at.y, Math.Clamp(at.z, StageFront, StageBack));
    }

    /// <summary>Shows the words on the badge; the release log keeps them, as what a child was told.</summary>
    private void Tell(string words)
    {
        if (words == _caption.Content)
            return;

        _caption.Content = words;
        EngineLog.KeptInRelease("Light and shadow says: " + words);
    }
}
