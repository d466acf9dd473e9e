/*
 * Loads the runtime's root time with 10,000 handlers, then measures what one host step allocates
 * and how long it takes. Startup has to run first, as the loop takes SWorld.RootTime to be set.
 */
using Lumwick.Platform;
using ScriptRuntime.Kelpmoor;

const int Clocks = 100;
const int HandlersPerKind = 20;
const float Never = float.MaxValue;

using var host = new HeadlessHost();
TPKMStartup.Run();

// 100 clocks of 100 handlers each, in five kinds.
var calls = 0L;
for (var i = 0; i < Clocks; i++)
{
    var owner = new SObjectInternal();
    var clock = SWorld.RootTime!.GetTime(owner);
    for (var k = 0; k < HandlersPerKind; k++)
    {
        clock.AddFrameLoop(owner, _ => calls++);
        clock.AddFixedFrameLoop(owner, _ => calls++);
        clock.AddLateFrameLoop(owner, _ => calls++);
        clock.AddInterval(owner, () => calls++, 0.05f);
        // A delay of float.MaxValue keeps these timeouts pending, so they load each step without
        // firing.
        clock.AddTimeout(owner, () => calls++, Never);
    }
}

Figure.Allocation("clock-pass-alloc", () => host.Step(), limit: Limit.AtMost(0));
Figure.Print("clock-frame", Figure.Seconds(() => host.Step()) * 1000, "ms", limit: Limit.None);
