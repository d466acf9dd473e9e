/*
 * Fills a test world with toys, presses a finger on one until it is dragged, and measures what
 * moving the pointer over the others costs. MovePointer and NextRay both take their aim from
 * NextPoint, which walks the toys' screen points with the shared counter step. Of the four
 * figures, just the allocation of the pointer move has a limit; the others are reported.
 */
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SimWorld.Tests;
using Lumwick.Platform;
using Lumwick.Platform.UI;

// Two layers of 250 make 10 rows of 25. Toy 57 is in column 3, layer 1, row 1, at (3.6, 1.2, 1.2).
const int Entities = 500;
const int Columns = 25;
const int Layers = 2;
const float Spacing = 1.2f;
const string Touch = """{ "$type": "EntityTouchConf", "touchMode": "MoveOnly", "moveConf": { "$type": "EntityDragConf" } }""";
const string Room = """
    { "name": "Events", "components": [{ "$type": "EventSystem" }, { "$type": "SimWorldInputModule" }] },
    { "name": "Eye", "tag": "MainCamera", "position": [15, 20, 6], "rotation": [90, 0, 0],
      "components": [{ "$type": "Camera" }, { "$type": "SimWorldRaycaster" }] }
    """;

using var world = new TestWorld();
SimWorldMan.Logger.LogLevel = Verdalis.LogLevel.Warning;
SimWorldMan.RegisterProcessor<EntityDropProcessorV1>();
SimWorldMan.RegisterProcessor<DefaultDragHoverDetectionProcessor>();
world.AddTemplate("toy", $"""{TestWorld.Saved}, "sections": [{Touch}]""", components: """{ "$type": "BoxCollider" }""");
world.LoadStage(nodes: Room);

// In layers, so that a cast has several hits to sort.
var toys = Enumerable.Range(0, Entities)
    .Select(i => world.Spawn("toy", new Vector3(i / Layers % Columns, i % Layers, i / Layers / Columns) * Spacing))
    .ToArray();
var camera = Camera.Main!;
var path = toys.Select(toy => (Vector2)camera.WorldToScreenPoint(toy.Transform.position)).ToArray();

InputFeed.TouchDown(0, path[Entities / 2]);
world.Host.Step();
// Found by its state, not its index, because a press at the point of a lower toy may land on one
// above it. Single throws unless exactly one toy is dragged.
var touch = toys.Single(toy => toy.EntityData!.CurrentState == EntityStates.Drag).GetComponent<EntityTouch>()!;
var pointer = new PointerEventData(EventSystem.Current);
var underPointer = new List<RaycastResult>();
var hits = new RaycastHit[32];
var step = 0;

Figure.Allocation("drag-cast-alloc", MovePointer, calls: 10_000, limit: Limit.AtMost(0));
Figure.Allocation("drag-frame-alloc", () => world.Host.Step(), calls: 1_000, limit: Limit.None);
Figure.Print("drag-cast-time", Figure.Seconds(MovePointer) * 1e6, "us", limit: Limit.None);
Figure.Ratio("priority-cast-vs-plain", () => RaycastUtil.CastByPriority(NextRay()), () => Physics.RaycastAll(NextRay(), hits),
    limit: Limit.None);

// All that a move of the finger costs: the event system's cast, the new target, and the hover's cast with its events.
void MovePointer()
{
    pointer.Position = NextPoint();
    EventSystem.Current!.RaycastAll(pointer, underPointer);
    touch.OnDrag(pointer);
}

// Steps before it reads: the first call gives point 1, and after 499 comes 0.
Vector2 NextPoint() => path[step = (step + 1) % Entities];

Ray NextRay() => camera.ScreenPointToRay(NextPoint());
