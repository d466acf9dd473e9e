using Lumwick.Platform.UI;
using Tarnel.Rendering;

namespace Playroom;

/// <summary>Each button switches one of the camera's effects on or off; a tap on the picture aims the zoom there.</summary>
[SceneEntrance("lenses")]
public sealed class LensesRoom : Room
{
    protected override void Furnish()
    {
        var lenses = Camera.Main!.GetComponent<Lenses>()!;
        var mirror = Rooms.Find("mirror floor");
        Rooms.OnClick("blur", () => Tell(Switched(Words.Say("Blur", "模糊"), lenses.Blur.Enabled = !lenses.Blur.Enabled)));
        Rooms.OnClick("zoom", () => Tell(Switched(Words.Say("Zoom", "放大"), lenses.Zoom.Enabled = !lenses.Zoom.Enabled)));
        Rooms.OnClick("mirror", () =>
        {
            var on = !mirror.ActiveSelf;
            mirror.SetActive(on);
            Tell(Switched(Words.Say("Mirror floor", "镜子地板"), on));
        });
        Rooms.Find<Tapped>("picture").Tap += at =>
        {
            lenses.Aim(at);
            Tell(lenses.Zoom.Enabled ? Words.Say("Zooming there", "往那里放大") : Words.Say("Switch on the zoom to zoom there", "先打开放大，再点那里"));
        };
        Tell(Words.Say("Try the buttons, then tap the picture", "试试按钮，再点一点画面"));
    }

    private static string Switched(string effect, bool on) =>
        on ? Words.Say($"{effect}: on", $"{effect}：开") : Words.Say($"{effect}: off", $"{effect}：关");
}

/// <summary>The room's camera effects, made switched off from the shaders that the scene gives.</summary>
public sealed class Lenses : SceneBehaviour
{
    public Shader? blurShader;
    public Shader? zoomShader;

    public MaskBlurEffect Blur { get; private set; } = null!;

    public RadialBlurEffect Zoom { get; private set; } = null!;

    /// <summary>Zooms towards a point of the screen, in pixels.</summary>
    public void Aim(Vector2 screen) => Zoom.blurCenter = new Vector2(screen.x / Screen.Width, screen.y / Screen.Height);

    protected override void OnCreated()
    {
        Blur = Node.AddComponent<MaskBlurEffect>();
        (Blur.BlurShader, Blur.DownSampleNum, Blur.BlurIterations, Blur.BlurSpreadSize, Blur.Enabled) = (blurShader, 1, 3, 1.5f, false);
        Zoom = Node.AddComponent<RadialBlurEffect>();
        (Zoom.shader, Zoom.blurFactor, Zoom.iteration, Zoom.Enabled) = (zoomShader, 0.02f, 12, false);
    }
}

/// <summary>Tells where on the screen, in pixels, a press on its node came down.</summary>
public sealed class Tapped : SceneBehaviour, IPointerDownHandler
{
    public event Action<Vector2>? Tap;

    public void OnPointerDown(PointerEventData eventData) => Tap?.Invoke(eventData.Position);
}
