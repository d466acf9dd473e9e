using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The transition mask closes and opens, the spotlight waits for two presses, and a button pulses.</summary>
[SceneEntrance("masks")]
public sealed class MasksRoom : Room
{
    protected override void Furnish()
    {
        Rooms.OnClick("transition", () => SceneTrans.Shrink(() => SceneTrans.Expand(onComplete: () => Tell(Words.Say("Open again", "又打开了"))),
            autoExpand: false));
        Rooms.OnClick("spotlight", () =>
        {
            var pulse = Rooms.Find("pulse").Transform.position;
            GuideMask.Ins.SetTimes(2).OnSpreadComplete(() => Tell(Words.Say("Spotlight gone", "聚光灯走了")))
                .Focus(new Vector2(pulse.x, pulse.y), () => Tell(Words.Say("Pressed twice", "按了两下")));
        });
        var pulse = Rooms.Find("pulse");
        Rooms.OnClick("pulse", () => pulse.PlayScale(() => Tell(Words.Say("Pulsed", "跳了一下"))));
        Tell(Words.Say("Try each button", "每个按钮都试试"));
    }
}
