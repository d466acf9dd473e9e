using Lumwick.Platform.UI;
using Tarnel.Rendering;

namespace Playroom;

/// <summary>
/// Each button switches one of the camera's effects on or off; with the zoom on, a tap on the picture whooshes the camera
/// towards it, and the whoosh fades as it arrives, so that still toys stand sharp again, nearer; with the zoom off, the camera
/// goes back.
/// </summary>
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
        Rooms.OnClick("zoom", () => Tell((lenses.ZoomArmed = !lenses.ZoomArmed)
            ? Words.Say("Whoosh! Tap the picture to zoom there", "嗖！点一点画面，往那里冲")
            : Words.Say("Zoom is off, back we go", "不冲了，回到原处")));
        Rooms.OnClick("mirror", () =>
        {
            var on = !mirror.ActiveSelf;
            mirror.SetActive(on);
            // The room opens with the mirror on, so the words say what the press did, not what the floor was before.
            Tell(on ? Words.Say("The floor shines like a mirror", "地板像镜子一样亮") : Words.Say("The mirror is off: a plain floor", "镜子关掉了，地板不亮了"));
        });
        Rooms.Find<Tapped>("picture").Tap += at =>
        {
            lenses.Whoosh(at);
            Tell(lenses.ZoomArmed ? Words.Say("Whoosh! Off we go there", "嗖！往那里冲") : Words.Say("Press Zoom first, then tap here", "先按“放大”，再点这里"));
        };
        Tell(Words.Say("Try the buttons, then tap the picture", "试试按钮，再点一点画面"));
    }
}

/// <summary>
/// The room's camera effects, made switched off from the shaders that the scene gives, and the zoom's flight: towards the place
/// tapped, and back to where the camera stood once the zoom is off.
/// </summary>
public sealed class Lenses : SceneBehaviour
{
    // The zoom's streaks as a whoosh sets off, and how long they take to fade to nothing, as long as the flight takes.
    private const float WhooshStrength = 0.02f;
    private const float WhooshSeconds = 0.8f;

    // A whoosh flies from where the camera stood this share of the way to the place tapped, taken where the toys stand.
    private const float FlightShare = 0.45f;
    private const float ToysDepth = 2;

    public Shader? blurShader;
    public Shader? zoomShader;

    private float _whooshLeft;
    private Vector3 _home;

    public MaskBlurEffect Blur { get; private set; } = null!;

    /// <summary>The zoom's streaks, which show only while a whoosh lasts.</summary>
    public RadialBlurEffect Zoom { get; private set; } = null!;

    /// <summary>Whether a tap on the picture whooshes towards it; switched off, the camera flies back.</summary>
    public bool ZoomArmed
    {
        get;
        set
        {
            field = value;
            if (!value)
                Fly(_home);
        }
    }

    /// <summary>Aims the zoom at a point of the screen, in pixels, and whooshes there when the zoom is on.</summary>
    public void Whoosh(Vector2 screen)
    {
        Zoom.blurCenter = new Vector2(screen.x / Screen.Width, screen.y / Screen.Height);
        if (!ZoomArmed || GetComponent<Camera>() is not { } camera)
            return;

        var ray = camera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0));
        var there = ray.GetPoint((ToysDepth - ray.Origin.z) / ray.Direction.z);
        Fly(_home + (there - _home) * FlightShare);
        _whooshLeft = WhooshSeconds;
        (Zoom.blurFactor, Zoom.Enabled) = (WhooshStrength, true);
    }

    protected override void OnCreated()
    {
        _home = Transform.position;
        Blur = Node.AddComponent<MaskBlurEffect>();
        (Blur.BlurShader, Blur.DownSampleNum, Blur.BlurIterations, Blur.BlurSpreadSize, Blur.Enabled) = (blurShader, 1, 3, 1.5f, false);
        Zoom = Node.AddComponent<RadialBlurEffect>();
        (Zoom.shader, Zoom.blurFactor, Zoom.iteration, Zoom.Enabled) = (zoomShader, WhooshStrength, 12, false);
    }

    /// <summary>The streaks ease out as the whoosh arrives, and the effect goes off with them.</summary>
    protected override void OnFrame()
    {
        if (_whooshLeft <= 0)
            return;

        _whooshLeft -= Time.Delta;
        var left = MathF.Max(_whooshLeft / WhooshSeconds, 0);
        Zoom.blurFactor = WhooshStrength * left * left;
        Zoom.Enabled = _whooshLeft > 0;
    }

    protected override void OnDestroyed() => Tweens.Kill(Transform);

    private void Fly(Vector3 to)
    {
        Tweens.Kill(Transform);
        Transform.TweenPosition(to, WhooshSeconds).WithEase(TweenEase.OutCubic);
    }
}
