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
        Rooms.OnClick("blur", () => Tell((lenses.Blur.Enabled = !lenses.Blur.Enabled)
            ? Words.Say("All fuzzy, like without glasses", "模模糊糊的，像没戴眼镜")
            : Words.Say("Sharp again", "又看清楚了")));
        Rooms.OnClick("zoom", () => Tell((lenses.Zoom.Enabled = !lenses.Zoom.Enabled)
            ? Words.Say("Whoosh! Tap the picture to zoom there", "嗖！点一点画面，往那里冲")
            : Words.Say("Zoom is off", "不冲了")));
        Rooms.OnClick("mirror", () =>
        {
            var on = !mirror.ActiveSelf;
            mirror.SetActive(on);
            Tell(on ? Words.Say("The floor shines like a mirror", "地板像镜子一样亮") : Words.Say("A plain floor again", "地板又变回来了"));
        });
        Rooms.Find<Tapped>("picture").Tap += at =>
        {
            lenses.Aim(at);
            Tell(lenses.Zoom.Enabled ? Words.Say("Whoosh! Off we go there", "嗖！往那里冲") : Words.Say("Press Zoom first, then tap here", "先按“放大”，再点这里"));
        };
        Tell(Words.Say("Try the buttons, then tap the picture", "试试按钮，再点一点画面"));
    }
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
