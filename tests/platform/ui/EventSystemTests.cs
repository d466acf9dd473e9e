/*
 * Feeds mouse and touch input to the event system and compares, as one string, which handlers
 * heard it and in what order. The listeners at the end of the class write to the shared list
 * _heard, which Listen hands to them, and reading Heard joins and empties it. Input queued through
 * InputFeed reaches handlers only as frames pass, whereas HitsAt asks the raycasters directly.
 */
namespace Lumwick.Platform.UI.Tests;

public sealed class EventSystemTests : UITest
{
    private static readonly Rect Left = new(0, 0, 100, 100);
    private static readonly Rect Right = new(200, 0, 100, 100);

    private readonly List<string> _heard = [];

    /// <summary>
    /// Reading empties the list, so an assertion sees only what came since the last read, and a
    /// second read gives an empty string.
    /// </summary>
    private string Heard
    {
        get
        {
            var text = string.Join(", ", _heard);
            _heard.Clear();
            return text;
        }
    }

    private T Listen<T>(Component on)
        where T : Listener
    {
        var listener = on.Node.AddComponent<T>();
        // Replaces the listener's own list with the shared one; without this its notes would go
        // where no test reads.
        listener.Heard = _heard;
        return listener;
    }

    private string HitsAt(float x, float y)
    {
        var hits = new List<RaycastResult>();
        // The hits are not sorted again here, so comparing the string also checks their order.
        Events.RaycastAll(new Vector2(x, y), hits);
        return string.Join(", ", hits.Select(hit => hit.Node!.Name));
    }

    [Fact]
    public void An_event_climbs_to_the_nearest_handlers_and_reaches_all_enabled_ones_despite_a_failure()
    {
        var outer = Add<Image>("outer", Left);
        var inner = Add<Image>("inner", Left, outer);
        var leaf = Add<Image>("leaf", Left, inner);
        Listen<Presses>(outer);
        // A disabled handler counts as none, so the press climbs past the leaf to inner and stops
        // there; outer hears nothing.
        Listen<Presses>(leaf).Enabled = false;
        // Added before the listener on the same node, so its exception must not keep the press
        // from the next handler.
        inner.Node.AddComponent<Failing>();
        Listen<Presses>(inner);

        Touch(Left.center);

        Assert.Equal("inner down 0, inner up 0, inner click 0", Heard);
        Assert.Single(Host.Failures);
        Host.ClearLog();
    }

    [Theory]
    [InlineData(MouseButton.Left, -1)]
    [InlineData(MouseButton.Right, -2)]
    [InlineData(MouseButton.Middle, -3)]
    public void A_mouse_press_is_delivered_once_and_before_the_frame_callbacks(MouseButton button, int id)
    {
        Listen<Frames>(Canvas);
        Listen<Presses>(Add<Image>("a", Left));
        InputFeed.MouseMove(Left.center);
        InputFeed.MouseDown(button);
        InputFeed.MouseUp(button);

        // Press and release are queued together but arrive in two frames, each ahead of that
        // frame's OnFrame.
        Host.Step(2);

        Assert.Equal($"a down {id}, frame, a up {id}, a click {id}, frame", Heard);
    }

    [Fact]
    public void A_drag_starts_at_the_threshold_takes_the_press_away_and_ends_in_a_drop()
    {
        var list = Add<Image>("list", Left);
        Listen<Drags>(list);
        Listen<Presses>(Add<Image>("item", Left, list));
        Listen<Drags>(Add<Image>("bin", Right));

        // A way of 9 is still a click; the next touch first goes 10 and becomes a drag.
        Touch(new(50, 50), new(59, 50));
        Assert.Equal("item down 0, item up 0, item click 0", Heard);

        Touch(new(50, 50), new(60, 50), Right.center);
        // The item has no drag handler, so the drag climbs to the list; the item gets its up at
        // once and no click. The drop comes before the end.
        Assert.Equal("item down 0, list begin 0, item up 0, list drag 0, list drag 0, bin drop 0, list end 0", Heard);
    }

    [Fact]
    public void Fingers_act_at_the_same_time_and_a_cancelled_one_does_not_click()
    {
        Listen<Presses>(Add<Image>("a", Left));
        Listen<Presses>(Add<Image>("b", Right));
        InputFeed.TouchDown(5, Left.center);
        InputFeed.TouchDown(6, Right.center);
        InputFeed.TouchCancel(5);
        InputFeed.TouchUp(6);

        Deliver();

        // The feed's ids 5 and 6 arrive as pointer ids 0 and 1; the cancelled finger gives an up
        // but no click.
        Assert.Equal("a down 0, b down 1, a up 0, b up 1, b click 1", Heard);
    }

    [Fact]
    public void A_finger_that_was_down_before_the_event_system_came_presses_nothing()
    {
        InputFeed.TouchDown(0, Left.center);
        Deliver();
        // This event system has taken the press; the next one sees only a release and must not
        // make a click of it.
        Events.Node.DestroyNow();
        EventSystem.GetOrCreate();
        Listen<Presses>(Add<Image>("a", Left));

        InputFeed.TouchUp(0);
        Deliver();

        Assert.Equal("", Heard);
    }

    [Fact]
    public void Losing_the_focus_ends_a_drag_without_a_drop()
    {
        Listen<Drags>(Add<Image>("a", Left));
        InputFeed.TouchDown(0, new(10, 10));
        // A way of about 57, well over the threshold of 10, so a drag is running when the focus
        // goes.
        InputFeed.TouchMove(0, new(50, 50));
        Deliver();

        Engine.SetFocus(false);
        Host.Step(2);

        // The node handles drops too and the finger is over it, so the drop is not missing for
        // want of a handler.
        Assert.Equal("a begin 0, a drag 0, a end 0", Heard);
    }

    [Fact]
    public void Moving_between_siblings_does_not_leave_their_parent_and_a_destroyed_node_is_harmless()
    {
        var panel = Add<Image>("panel", new Rect(0, 0, 400, 100));
        var right = Add<Image>("right", Right, panel);
        Listen<Hovers>(panel);
        Listen<Hovers>(Add<Image>("left", Left, panel));
        Listen<Hovers>(right);
        string MoveTo(Vector2 point)
        {
            InputFeed.MouseMove(point);
            Deliver();
            return Heard;
        }

        Assert.Equal("left enter -1, panel enter -1", MoveTo(Left.center));
        // The panel stays entered while the pointer goes from one child to the other, so it hears
        // nothing.
        Assert.Equal("left exit -1, right enter -1", MoveTo(Right.center));
        // Destroyed under the pointer, this node notes no exit, but its parent must still get its
        // own.
        right.Node.DestroyNow();
        Assert.Equal("panel exit -1", MoveTo(new(900, 600)));
    }

    [Fact]
    public void Hits_come_front_first_across_canvases()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        camera.Transform.SetPose(new Vector3(3, 4, 5), Quaternion.Euler(new Vector3(20, 30, 40)));
        var throughCamera = Canvas.CreateOverlay("through camera", sortingOrder: 99);
        (throughCamera.Mode, throughCamera.WorldCamera) = (CanvasMode.Camera, camera);
        Add<Image>("camera", Left, throughCamera);
        Add<Image>("high", Left, Canvas.CreateOverlay("high", sortingOrder: 1));
        Add<Image>("child", Left, Add<Image>("parent", Left));
        Add<Image>("later", Left);
        Add<Image>("no target", Left).RaycastTarget = false;
        Add<Image>("flat", Left).Transform.localScale = Vector3.Zero;
        Host.Step();

        // Overlays come before the camera's canvas in spite of its order of 99. Within a canvas
        // the later sibling is in front, and a child comes before its parent. The graphic that is
        // no target and the one scaled to zero are left out.
        Assert.Equal("high, later, child, parent, camera", HitsAt(98, 98));
        Assert.Equal("", HitsAt(102, 98));
    }

    [Fact]
    public void Equal_hits_of_any_caster_keep_the_order_in_which_they_were_found()
    {
        var caster = new SceneNode("caster").AddComponent<EqualHits>();
        // An unstable sort such as List.Sort may leave a few equal entries in order, but is likely
        // to mix up forty.
        caster.Names = [.. Enumerable.Range(0, 40).Select(number => $"{number}")];

        Assert.Equal(string.Join(", ", caster.Names), HitsAt(500, 500));
    }

    [Fact]
    public void A_rotated_mask_and_a_group_filter_hits()
    {
        var window = Add<Image>("window", new Rect(100, 100, 100, 100));
        window.Node.AddComponent<Mask>();
        window.Transform.localEulerAngles = new Vector3(0, 0, 45);
        var content = Add<Image>("content", new Rect(-200, -200, 500, 500), window);

        // The turned window reaches 50 * 1.414 = 70.7 from (150, 150): 65 straight up is inside,
        // while 45 + 45 = 90 is outside, though the unturned square would hold that point.
        Assert.Equal(("content, window", ""), (HitsAt(150, 215), HitsAt(195, 195)));

        content.Maskable = false;
        Assert.Equal("content", HitsAt(195, 195));

        // The group covers the window and its child, so even the centre, where both lie, gives no
        // hit.
        window.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal("", HitsAt(150, 150));
    }

    /// <summary>Finds nodes that are all alike in place and order.</summary>
    private sealed class EqualHits : PointerRaycaster
    {
        public string[] Names { get; set; } = [];

        public override Camera? EventCamera => null;

        public override void Raycast(PointerEventData pointer, List<RaycastResult> results)
        {
            foreach (var name in Names)
                results.Add(new RaycastResult(new SceneNode(name), this) { Distance = 1 });
        }
    }

    private abstract class Listener : SceneBehaviour
    {
        public List<string> Heard { get; set; } = [];

        /// <summary>
        /// A left press on node a, for example, gives "a down -1".
        /// </summary>
        protected void Note(string what, PointerEventData pointer) => Heard.Add($"{Name} {what} {pointer.PointerId}");
    }

    private sealed class Frames : Listener
    {
        /// <summary>
        /// Writes no name or id, as it only marks where the frame callback falls among the events.
        /// </summary>
        protected override void OnFrame() => Heard.Add("frame");
    }

    private sealed class Presses : Listener, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

        public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

        public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    }

    /// <summary>
    /// Handles no presses, so a list with only this listener stays silent when its item is clicked.
    /// </summary>
    private sealed class Drags : Listener, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

        public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

        public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

        public void OnDrop(PointerEventData eventData) => Note("drop", eventData);
    }

    private sealed class Hovers : Listener, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => Note("enter", eventData);

        public void OnPointerExit(PointerEventData eventData) => Note("exit", eventData);
    }

    private sealed class Failing : SceneBehaviour, IPointerDownHandler
    {
        /// <summary>
        /// Throws on the press alone, so one touch logs exactly one failure.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("Broken handler.");
    }
}
