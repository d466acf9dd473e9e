using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>
/// The transition mask closes and opens, and a button pulses. The spotlight shines on that button and waits for two presses
/// on it: each is answered with a pulse, and a press on the shade around it tells where to press.
/// </summary>
[SceneEntrance("masks")]
public sealed class MasksRoom : Room
{
    private const int SpotlightPresses = 2;

    protected override void Furnish()
    {
        Rooms.OnClick("transition", () => SceneTrans.Shrink(() => SceneTrans.Expand(onComplete: () => Tell(Words.Say("Peekaboo! Open again", "躲猫猫！又打开了"))),
            autoExpand: false));
        var pulse = Rooms.Find("pulse");
        Rooms.OnClick("spotlight", () => ShineOn(pulse));
        Rooms.OnClick("pulse", () => pulse.PlayScale(() => Tell(Words.Say("Boing! The button jumped", "嘣！按钮跳了一下"))));
        Tell(Words.Say("Try each button", "每个按钮都试试"));
    }

    /// <summary>
    /// The spotlight takes the presses meant for what it shines on, so the room answers them as that would: with a pulse.
    /// </summary>
    private void ShineOn(SceneNode pulse)
    {
        var spotlight = GuideMask.Ins;
        var presses = 0;
        spotlight.Transform.Find("ClickArea")!.Node.GetOrAddComponent<Tapped>().Tap += _ =>
        {
            pulse.PlayScale(null);
            if (++presses < SpotlightPresses)
                Tell(Words.Say("Boing! Once more", "嘣！再按一下"));
        };
        spotlight.Transform.Find("GuideArea")!.Node.GetOrAddComponent<Tapped>().Tap +=
            _ => Tell(Words.Say("Press the button in the light", "按一按亮光里的按钮"));
        // The child is told to press once the light stands on the button and takes presses, not while it closes in.
        spotlight.SetTimes(SpotlightPresses).OnSpreadComplete(() => Tell(Words.Say("The light is gone", "亮光不见了")))
            .OnFocusComplete(() => Tell(Words.Say("Press the button in the light twice", "按两下亮光里的按钮")))
            .Focus(Center(pulse), () => Tell(Words.Say("Boing! Twice! Here comes the light", "嘣！按了两下！灯光散开啦")));
    }

    private static Vector2 Center(SceneNode node) => new(node.Transform.position.x, node.Transform.position.y);
}
