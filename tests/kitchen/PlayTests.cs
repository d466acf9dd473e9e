/*
 * Plays the kitchen as a child would, by pressing, dragging and tapping through KitchenApp, and
 * then reads the scene's entities. Time moves only as the engine is advanced, so each check of an
 * animation follows a chosen wait. Thought bubbles are judged by scale: zero is hidden, and more
 * than 0.9 is shown.
 */
using Lumwick.Orvu.SimWorld;
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Kitchen.Tests;

public sealed class PlayTests
{
    [Fact]
    public void The_basket_gives_a_fruit_for_every_drag_and_each_rests_on_the_table_where_it_was_let_go()
    {
        using var app = new KitchenApp();
        app.Enter();
        Vector3[] places = [KitchenApp.Table, KitchenApp.Table + Vector3.Right];
        // The first drag is done step by step to see the carrying state switch on and off; the
        // remaining places use CarryFruit.
        app.Press(KitchenApp.Basket);
        app.MoveTo(places[0]);
        Assert.True(KitchenApp.IsCarrying);
        app.Release();
        Assert.False(KitchenApp.IsCarrying);
        foreach (var place in places[1..])
            app.CarryFruit(place);

        var fruits = Scenes.FindComponents<SWEntity>().Where(entity => entity.EntityId == "fruit").ToList();
        Assert.Equal(places.Length, fruits.Count);
        // Pairs places with fruits by position in the list, so it relies on the fruits being found
        // in the order they were made.
        foreach (var (place, fruit) in places.Zip(fruits))
        {
            Assert.Equal(place.x, fruit.Transform.position.x, tolerance: 0.01f);
            Assert.Equal(KitchenApp.TableTop, fruit.Transform.position.y, tolerance: 0.02f);
        }
    }

    [Fact]
    public void A_tap_on_the_blender_with_one_fruit_makes_it_think_of_another_and_one_with_two_does_not()
    {
        using var app = new KitchenApp();
        app.Enter();
        var blender = Scenes.FindComponents<SWEntity>().Single(entity => entity.EntityId == "blender").Transform;
        var want = blender.Find("Want")!;
        // Given in the blender's own space, so the jar and the button are hit wherever the blender
        // stands.
        var jar = blender.TransformPoint(new Vector3(0, 2.3f, -0.2f));
        var button = blender.TransformPoint(new Vector3(0, 0.6f, -0.2f));
        app.CarryFruit(jar);
        Assert.Equal(Vector3.Zero, want.localScale);

        app.Press(button);
        // Half a second is enough for the bubble to grow almost to full size; two more seconds
        // after the release it must be gone again.
        app.Engine.Advance(0.5f);
        Assert.True(want.localScale.x > 0.9f, $"The blender's wish is at {want.localScale} after a tap.");
        app.Release();
        app.Engine.Advance(2);
        Assert.Equal(Vector3.Zero, want.localScale);

        // With the second fruit in, the same press and the same wait must leave the wish hidden.
        app.CarryFruit(jar);
        app.Press(button);
        app.Engine.Advance(0.5f);
        Assert.Equal(Vector3.Zero, want.localScale);
        app.Release();
    }

    [Fact]
    public void After_a_blend_the_blender_thinks_of_the_cup_until_it_stands_on_the_saucer_and_a_tap_on_the_cup_wobbles_it()
    {
        using var app = new KitchenApp();
        app.Enter();
        var entities = Scenes.FindComponents<SWEntity>();
        var blender = entities.Single(entity => entity.EntityId == "blender").Transform;
        var cup = entities.Single(entity => entity.EntityId == "cup").Transform;
        var (wantCup, cupLook) = (blender.Find("Want cup")!, cup.Find("Look")!);
        var jar = blender.TransformPoint(new Vector3(0, 2.3f, -0.2f));
        var button = blender.TransformPoint(new Vector3(0, 0.6f, -0.2f));

        // Worked out while the cup stands in its first place. The carry at the end uses the same
        // point, so nothing before it may move the cup.
        var onTheCup = cup.TransformPoint(new Vector3(0, 0.65f, 0));
        app.Tap(onTheCup);
        // Looks a tenth of a second after the tap, while the wobble still changes the scale, and
        // then waits a second before going on.
        app.Engine.Advance(0.1f);
        Assert.NotEqual(Vector3.One, cupLook.localScale);
        app.Engine.Advance(1);

        app.CarryFruit(jar);
        app.CarryFruit(jar);
        app.Press(button);
        app.Release();
        // Gives the blend time to finish and the thought of the cup time to grow.
        app.Engine.Advance(4);
        Assert.True(wantCup.localScale.x > 0.9f, $"The blender's thought of the cup is at {wantCup.localScale} after the blend.");

        // The target is the saucer's place in the blender's own space. Once the cup is let go
        // there, the thought must be fully hidden.
        app.Carry(onTheCup, blender.TransformPoint(new Vector3(1.76f, 0.6f, 0)));
        Assert.Equal(Vector3.Zero, wantCup.localScale);
    }
}
