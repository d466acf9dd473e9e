/*
 * Tests the callbacks that can be hung on a scene node: UI events, volumes and contacts,
 * particles, frame and lifetime events, and rendering. Most tests build nodes in code or from
 * scene JSON, register callbacks that write to _events, drive the engine with input or frames, and
 * compare the notes. UI events pass through proxy components, and the tests look at these directly
 * to see that handlers share one and that it serves a single kind of event.
 */
using ScriptRuntime.Kelpmoor.UIProxies;

namespace ScriptRuntime.Tests;

public sealed class EventTests : ScriptTest
{
    private readonly List<string> _events = [];

    [Fact]
    public void A_click_reaches_the_handlers_that_were_registered_when_it_came_past_those_that_fail()
    {
        var button = RectTransform.Create("Button", Canvas.CreateOverlay("Canvas").Transform).Node;
        button.AddComponent<Image>();
        // Held in a variable because the handler below must hand this same object to
        // UnHandleUIEvent. The first click still reaches it, since that click works on the
        // handlers present when it arrived; only the second click misses it.
        var once = new UIEventHandleData(UIEventName.PointerClick, (PointerEventData _) => _events.Add("once"));
        button.HandleUIEvents(
            new(UIEventName.PointerClick, (PointerEventData _) => button.UnHandleUIEvent(once)),
            new(UIEventName.PointerClick, (int wrongShape) => { }),
            once,
            new(UIEventName.PointerClick, (BaseEventData _) => _events.Add("always")));

        for (var click = 0; click < 2; click++)
        {
            InputFeed.TouchDown(0, new(Screen.Width / 2f, Screen.Height / 2f));
            InputFeed.TouchUp(0);
            Host.Step(3);
        }

        Assert.Equal(["once", "always", "always"], _events);
        // The handler that takes an int cannot receive pointer data, so it fails once per click
        // without holding up those after it.
        Assert.Equal(2, Host.Failures.Count(entry => entry.Exception is InvalidCastException));
        Assert.Single(button.GetComponents<UIProxyBase>());
    }

    [Fact]
    public void A_drag_reaches_its_three_callbacks()
    {
        EventSystem.GetOrCreate();
        var card = RectTransform.Create("Card", Canvas.CreateOverlay("Canvas").Transform).Stretch().Node;
        card.AddComponent<Image>();
        card.HandleOnBeginDrag(_ => _events.Add("begin"));
        card.HandleOnDrag(_ => _events.Add("drag"));
        card.HandleOnEndDrag(_ => _events.Add("end"));

        InputFeed.TouchDown(0, new(100, 100));
        Host.Step(2);
        InputFeed.TouchMove(0, new(300, 100));
        Host.Step(2);
        InputFeed.TouchUp(0);
        Host.Step(2);

        // A drag may be reported in several frames, so repeats are dropped and only the order of
        // the first calls counts.
        Assert.Equal(["begin", "drag", "end"], _events.Distinct());
    }

    [Fact]
    public void Each_kind_of_UI_event_has_a_proxy_that_handles_just_that_kind()
    {
        foreach (var kind in Enum.GetValues<UIEventName>())
        {
            var node = new SceneNode();
            node.HandleUIEvent(new(kind, (BaseEventData _) => _events.Add($"I{kind}Handler")));
            var proxy = Assert.Single(node.GetComponents<UIProxyBase>());
            var contract = Assert.Single(proxy.GetType().GetInterfaces());
            var method = contract.GetMethods()[0];

            // Calls the interface method directly instead of producing real input. Its parameter
            // type decides which event data is built, and the handler accepts them as
            // BaseEventData.
            method.Invoke(proxy, [Activator.CreateInstance(method.GetParameters()[0].ParameterType, EventSystem.Current)]);

            // A proxy that did not pass the call on would leave the previous kind's name at the
            // end of the list, which differs from this one.
            Assert.Equal(contract.Name, _events[^1]);
        }

        // No test code created an event system here; registering handlers did, and one serves all
        // the nodes.
        Assert.Single(Scenes.FindComponents<EventSystem>());
        Assert.Throws<NullReferenceException>(() => new SceneNode().HandleUIEvent(new((UIEventName)99, () => { })));
    }

    [Theory]
    [InlineData("RigidBody", "SphereCollider", "BoxCollider")]
    [InlineData("RigidBody2D", "CircleCollider2D", "BoxCollider2D")]
    public void A_falling_body_passes_through_a_volume_and_lands(string body, string ball, string box)
    {
        var node = LoadScene($$"""
            { "position": [0, 6, 0], "components": [{ "$type": "{{body}}" }, { "$type": "{{ball}}" }] },
            { "name": "Cloud", "position": [0, 3, 0], "components": [{ "$type": "{{box}}", "isTrigger": true }] },
            { "name": "Floor", "components": [{ "$type": "{{box}}" }] }
            """)[0];
        node.HandleOnVolumeEnterEvent(other => _events.Add($"into {((Collider)other!).Name}"));
        node.HandleOnVolumeEnter2D(other => _events.Add($"into {((Collider2D)other!).Name}"));
        // OnVolume keeps one set of three callbacks, so the call on the transform below replaces
        // this set, its null enter callback included. The callbacks added through the Handle
        // methods are kept apart and still run.
        node.OnVolume(_ => _events.Add("replaced"), null, null);
        node.Transform.OnVolume(null, null, other => _events.Add($"out of {other.Name}"));
        node.OnVolume2D(null, null, other => _events.Add($"out of {other.Name}"));
        node.HandleOnContactEnterEvent(contact => _events.Add($"on {((Contact)contact!).Node.Name}"));
        node.HandleOnContactEnter2D(contact => _events.Add($"on {((Contact2D)contact!).Node.Name}"));
        node.OnContact(null, _ => _events.Add("resting"), null);
        node.OnContact2D(null, _ => _events.Add("resting"), null);

        Host.Advance(2);

        // Handlers for both dimensions are registered, but only those of the body's own physics
        // fire. Resting contact is reported again and again, hence Distinct.
        Assert.Equal(["into Cloud", "out of Cloud", "on Floor", "resting"], _events.Distinct());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_particle_ends_at_a_collider_and_both_nodes_hear_of_it()
    {
        var nodes = LoadScene("""
            { "name": "Hose", "components": [
                { "$type": "ParticleSystem", "rate": 0, "shape": "Box", "boxSize": 0 }, { "$type": "ParticleCollider" }] },
            { "name": "Wall", "position": [0, 0, 3], "components": [{ "$type": "BoxCollider" }] }
            """);
        foreach (var node in nodes)
            node.HandleOnParticleCollision(other => _events.Add($"{node.Name}: {((SceneNode)other!).Name}"));

        var particles = nodes[0].GetComponent<ParticleSystem>()!;
        // The rate is 0 and the box has no size, so just these three particles leave from one
        // point and hit the wall together. Each node still hears of it once, and the count falls
        // to 0 because a particle ends where it hits.
        particles.Emit(3);
        Host.Advance(1);

        Assert.Equal(["Hose: Wall", "Wall: Hose"], _events);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void Frame_and_lifetime_callbacks_come_in_order_and_can_be_removed()
    {
        var node = new SceneNode();
        // Note returns a new delegate on each call, so the removal only finds its target if it
        // gets the same instance.
        var removed = Note("removed");
        node.HandleLateTickEvent(Note("late"));
        node.HandleUpdateEvent(Note("frame"));
        node.HandleUpdateEvent(removed);
        node.UnHandUpdateEvent(removed);
        node.HandleFixedTickEvent(Note("fixed"));
        node.HandleStartEvent(Note("start"));
        node.HandleOnEnableEvent(Note("on"));
        node.HandleOnDisableEvent(Note("off"));
        node.HandleApplicationPauseEvent(paused => _events.Add($"paused {paused}"));
        node.HandleOnDestroyEvent(Note("forgotten"));

        // One and a half fixed steps fit exactly one fixed tick into the frame. The callbacks were
        // registered in another order, so the order below comes from the engine.
        Host.Step(1, Time.FixedDelta * 1.5);
        Engine.SetPaused(true);
        node.SetActive(false);
        node.SetActive(true);
        // Drops "forgotten" as well; the handler added after it shows that the node can still take
        // new ones.
        node.UnHandleAllSceneEvents();
        node.HandleOnDestroyEvent(Note("destroyed"));
        node.DestroyNow();
        node.HandleUpdateEvent(Note("ignored"));

        Assert.Equal(["start", "fixed", "frame", "late", "paused True", "off", "on", "destroyed"], _events);
    }

    [Fact]
    public void Cameras_and_renderers_feed_their_callbacks()
    {
        var nodes = LoadScene("""
            { "position": [0, 0, -10], "components": [{ "$type": "Camera" }] },
            { "components": [{ "$type": "MeshRenderer", "shape": "Cube" }] }
            """);
        var (camera, cube) = (nodes[0], nodes[1]);
        camera.HandleOnPreCullEvent(Note("cull"));
        camera.HandleOnPreRenderEvent(Note("render"));
        cube.HandleOnWillRenderObjectEvent(Note("will render"));
        cube.HandleOnBecameVisibleEvent(Note("visible"));
        cube.HandleOnBecameInvisibleEvent(Note("invisible"));

        Host.Step();
        // Sorted by text, so this checks which callbacks came but not their order.
        Assert.Equal(["cull", "render", "visible", "will render"], _events.Order());

        // The camera stands at z = -10 and sees the cube at 0, so -50 puts the cube behind it. Two
        // frames follow, yet the change is reported once.
        cube.Transform.position = new(0, 0, -50);
        Host.Step(2);
        Assert.Single(_events, "invisible");
    }

    private Action Note(string text) => () => _events.Add(text);
}
