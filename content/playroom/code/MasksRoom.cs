using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>The transition mask closes and opens, the spotlight waits for two presses, and a button pulses.</summary>
[SceneEntrance("masks")]
public sealed class MasksRoom : Room
{
    protected override void Furnish()
    {
        Rooms.OnClick("transition", () => SceneTrans.Shrink(() => SceneTrans.Expand(onComplete: () => Tell("Open again")),
            autoExpand: false));
        Rooms.OnClick("spotlight", () =>
        {
            var pulse = Rooms.Find("pulse").Transform.position;
            GuideMask.Ins.SetTimes(2).OnSpreadComplete(() => Tell("Spotlight gone"))
                .Focus(new Vector2(pulse.x, pulse.y), () => Tell("Pressed twice"));
        });
        var pulse = Rooms.Find("pulse");
        Rooms.OnClick("pulse", () => pulse.PlayScale(() => Tell("Pulsed")));
        Tell("Try each button");
    }
}
