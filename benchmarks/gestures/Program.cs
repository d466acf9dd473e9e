using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;

const int Width = 1366;
const int Height = 768;
const int Frames = 1_000;

using var host = new HeadlessHost();
Screen.Resize(Width, Height);
var events = EventSystem.GetOrCreate();
var canvas = Canvas.CreateOverlay("Canvas");
var camera = new SceneNode("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
(camera.Orthographic, camera.OrthographicSize) = (true, Height / 200f);
camera.Transform.position = new Vector3(0, 0, -10);
camera.Node.AddComponent<PhysicsRaycaster>();

var ball = new SceneNode("ball");
ball.AddComponent<BoxCollider>();
var drag = ball.OnDrag3D(camera).SetLimitShaft(LimitShaft.Y);

var pad = RectTransform.Create("pad", canvas.Transform);
(pad.AnchorMin, pad.AnchorMax, pad.SizeDelta, pad.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, new Vector2(400, 400), new Vector2(1100, 300));
pad.Node.AddComponent<Image>();
var slides = 0;
pad.Node.OnSlide(SlideEvent.Direction.Null, complete: () => slides++);

// A finger holds the ball and another the pad, so that the watch for lost releases sees them held.
InputFeed.TouchDown(0, camera.WorldToScreenPoint(Vector3.Zero));
InputFeed.TouchDown(1, new Vector2(1100, 300));
host.Step(2);
var ballPointer = new PointerEventData(events) { PointerId = 0, Dragging = true };
var padPointer = new PointerEventData(events) { PointerId = 1, Dragging = true };
var frame = 0;

Figure.Allocation("gestures-frame-alloc", DragAndSwipe, calls: Frames, limit: Limit.AtMost(0));
if (!drag.IsDowned || slides == 0)
    throw new InvalidOperationException("The drag or the swipe did not run.");

InputFeed.TouchUp(0);
InputFeed.TouchUp(1);
host.Step(2);

TestServices.UseBuiltInContent();
SceneTrans.Shrink(null, transitionTime: 0.1f, autoExpand: false);
host.Advance(0.2);
if (SceneTrans.IsRuning || SceneTrans.GetIns().Scale != 0)
    throw new InvalidOperationException("The mask did not close.");

Figure.Allocation("scenetrans-idle-alloc", () => host.Step(), calls: Frames, limit: Limit.AtMost(0));

// One frame of both gestures: each pointer moves, its drag event goes to the recogniser, and the frame runs.
void DragAndSwipe()
{
    frame++;
    var x = 300 + frame % 200 * 2;
    ballPointer.Position = new Vector2(x, 300 + frame % 50);
    UIEvents.Drag.Send(ball, ballPointer);

    // The swipe opens at each press, travels to the right and completes.
    if (frame % 20 == 0)
        UIEvents.PointerDown.Send(pad.Node, padPointer);

    padPointer.Position = new Vector2(1000 + frame % 20 * 10, 300);
    UIEvents.Drag.Send(pad.Node, padPointer);
    host.Step();
}
